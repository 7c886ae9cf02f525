using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// The menu's own pieces: the game's title lettering, the text field box and the focus ring that
/// marks the control the keyboard is on. The panels and buttons are the shared UI pieces.
/// </summary>
public static class MenuArt
{
    /// <summary>Blocky 6-pixel-wide capitals for the title, one string per row.</summary>
    private static readonly Dictionary<char, string[]> TitleGlyphs = new()
    {
        ['V'] = ["##..##", "##..##", "##..##", "##..##", ".####.", ".####.", "..##.."],
        ['A'] = [".####.", "##..##", "##..##", "######", "##..##", "##..##", "##..##"],
        ['R'] = ["#####.", "##..##", "##..##", "#####.", "##.##.", "##..##", "##..##"],
        ['N'] = ["##..##", "###.##", "######", "##.###", "##..##", "##..##", "##..##"],
        ['I'] = ["####", ".##.", ".##.", ".##.", ".##.", ".##.", "####"],
        ['C'] = [".####.", "##..##", "##....", "##....", "##....", "##..##", ".####."],
        ['L'] = ["##....", "##....", "##....", "##....", "##....", "##....", "######"],
        ['E'] = ["######", "##....", "##....", "#####.", "##....", "##....", "######"],
    };

    public static IReadOnlyList<UiSprite> Sprites { get; } =
    [
        new("menu_title", () => Title("VARNICLE")),
        new("text_field", TextField) { NineSlice = Border.All(4), Content = new PixelRect(4, 3, 8, 10) },
        new("focus_ring", FocusRing) { NineSlice = Border.All(5) },
    ];

    /// <summary>
    /// The title: gold letters lit from the top and shaded orange below, each pixel drawn 3×3,
    /// with a dark outline and a wooden drop shadow so it reads over the classroom behind it.
    /// </summary>
    private static Canvas Title(string word)
    {
        const int scale = 3;
        const int glyphHeight = 7;
        int columns = 0;
        foreach (char ch in word)
        {
            columns += TitleGlyphs[ch][0].Length + 1;
        }

        columns--;
        var letters = new Canvas(columns, glyphHeight);
        int x = 0;
        foreach (char ch in word)
        {
            var glyph = TitleGlyphs[ch];
            for (int row = 0; row < glyphHeight; row++)
            {
                for (int col = 0; col < glyph[row].Length; col++)
                {
                    if (glyph[row][col] == '#')
                    {
                        letters[x + col, row] = row switch
                        {
                            0 => P.YellowLight,
                            <= 3 => P.Gold,
                            _ => P.Orange,
                        };
                    }
                }
            }

            x += glyph[0].Length + 1;
        }

        var big = letters.Scaled(scale);

        // A highlight line along the top of each letter's lit part.
        for (int px = 0; px < big.Width; px++)
        {
            for (int py = 1; py < big.Height; py++)
            {
                if (big[px, py] == P.Gold && big[px, py - 1].IsClear)
                {
                    big[px, py] = P.YellowLight;
                }
            }
        }

        const int pad = 2;
        const int shadow = 3;
        var c = new Canvas(big.Width + (pad * 2) + shadow, big.Height + (pad * 2) + shadow);
        var outlined = new Canvas(big.Width + (pad * 2), big.Height + (pad * 2));
        outlined.Blit(big, pad, pad);
        outlined.OutlineOutside(P.Outline);
        c.Blit(outlined.Mapped(p => p.IsClear ? p : P.WoodDark), shadow, shadow);
        c.Blit(outlined, 0, 0);
        return c;
    }

    /// <summary>A light writing box with a dark rim and an inner shadow under its top edge.</summary>
    private static Canvas TextField()
    {
        var c = new Canvas(16, 16);
        c.FillRounded(0, 0, 16, 16, P.Outline, 1);
        c.Fill(1, 1, 14, 14, P.White);
        c.HLine(1, 14, 1, P.GreyLight);
        c.HLine(1, 14, 2, P.Cream);
        c.VLine(1, 2, 14, P.Cream);
        return c;
    }

    /// <summary>A gold frame with a dark edge on both sides; the middle stays clear so the control shows through.</summary>
    private static Canvas FocusRing()
    {
        var c = new Canvas(16, 16);
        c.FrameRounded(0, 0, 16, 16, P.Outline, 2);
        c.FrameRounded(1, 1, 14, 14, P.Gold, 2);
        c.FrameRounded(2, 2, 12, 12, P.YellowLight, 1);
        c.FrameRounded(3, 3, 10, 10, P.Outline, 1);
        return c;
    }
}
