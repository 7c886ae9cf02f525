using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// The phone's and the school computer's own pieces: the star a badge's points sit on, the trophy
/// for a first place held by someone else, the computer's monitor (a nine-slice bezel on its stand)
/// and the message window with its title bar.
/// </summary>
public static class PhoneArt
{
    public static IReadOnlyList<UiSprite> Sprites { get; } =
    [
        new("icon_star", Star),
        new("icon_trophy_other", () => IconArt.Grid(16, IconArt.TrophyRows).Mapped(Shades.Greyed)),
        new("pc_monitor", Monitor) { NineSlice = new Border(5, 5, 5, 9) },
        new("pc_window", Window) { NineSlice = new Border(3, 9, 3, 3) },
        new("phone_hand", HandBehind),
        new("phone_thumb", Thumb),
    ];

    private static Canvas Star() => IconArt.Grid(16,
    [
        ".......oo.......",
        "......oYyo......",
        "......oYyo......",
        ".....oYyyyo.....",
        "oooooYYyyyOooooo",
        "oYYYYYyyyyyyyyOo",
        ".oYyyyyyyyyyyOo.",
        "..oyyyyyyyyyOo..",
        "...oyyyyyyyOo...",
        "...oyyyyyyyOo...",
        "..oyyyyOOyyyOo..",
        "..oyyyOooOyyOo..",
        ".oyyyOo..oOyyOo.",
        ".oyOOo....oOOOo.",
        ".ooo........ooo.",
        "................",
    ]);

    /// <summary>
    /// The hand holding the phone, drawn behind it: the palm under the phone's lower part, the
    /// fingertips curling round its right edge and the sleeve at the wrist. 128 by 64 pixels; the
    /// phone (96 wide) sits 16 pixels in, its bottom 40 rows overlapping the top of this picture.
    /// </summary>
    private static Canvas HandBehind()
    {
        var c = new Canvas(128, 64);

        // Sleeve, then the palm over it, each with its outline.
        c.FillRounded(33, 46, 62, 18, P.Outline, 3);
        c.FillRounded(34, 47, 60, 17, P.Blue, 3);
        c.HLine(36, 91, 48, P.BlueLight);
        c.FillEllipse(64, 30, 47, 24, P.Outline);
        c.FillEllipse(64, 30, 46, 23, P.SkinMid);
        c.FillEllipse(60, 26, 40, 18, P.SkinLight);
        for (int i = 0; i < 4; i++)
        {
            double cy = 6 + (i * 9);
            c.FillEllipse(114, cy, 8, 5.5, P.Outline);
            c.FillEllipse(114, cy, 7, 4.5, P.SkinLight);
            c.HLine(112, 119, (int)cy + 3, P.SkinMid);
        }

        return c;
    }

    /// <summary>The thumb, drawn over the phone's left edge (16 by 32 pixels, at the hand's left).</summary>
    private static Canvas Thumb()
    {
        var c = new Canvas(16, 32);
        c.FillEllipse(8, 16, 7.5, 15.5, P.Outline);
        c.FillEllipse(8, 16, 6.5, 14.5, P.SkinLight);
        c.FillEllipse(6, 17, 4, 13, P.SkinLight);
        c.FillEllipse(10, 22, 3.5, 9, P.SkinMid);
        c.FillEllipse(8, 6, 4, 3.5, P.Parchment);
        return c;
    }

    /// <summary>A dark bezel around the screen; the lower border is the chin with its power light.</summary>
    private static Canvas Monitor()
    {
        var c = new Canvas(24, 24);
        c.FillRounded(0, 0, 24, 24, P.Outline, 2);
        c.FillRounded(1, 1, 22, 22, P.GreyDark, 2);
        c.HLine(2, 21, 1, P.Grey);
        c.Fill(4, 4, 16, 11, P.Outline);
        c.Fill(5, 5, 14, 10, P.BlueDark);
        c.HLine(2, 21, 21, P.Outline);
        c[19, 18] = P.GreenLight;
        return c;
    }

    /// <summary>A light window with a blue title bar and a close box.</summary>
    private static Canvas Window()
    {
        var c = new Canvas(16, 16);
        c.Fill(0, 0, 16, 16, P.Outline);
        c.Fill(1, 1, 14, 7, P.Blue);
        c.HLine(1, 14, 1, P.BlueLight);
        c.Fill(1, 8, 14, 7, P.White);
        c.Fill(11, 3, 3, 3, P.Red);
        return c;
    }
}
