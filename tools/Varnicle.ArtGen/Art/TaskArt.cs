using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// The task screen's pieces: answer cards and gaps are drawn light, because the game tints them
/// green or red to mark an answer; the chips look like paper tags; the code field is a dark slate.
/// </summary>
public static class TaskArt
{
    public static IReadOnlyList<UiSprite> Sprites { get; } =
    [
        new("answer_card", AnswerCard) { NineSlice = new Border(4, 4, 4, 5) },
        new("gap_empty", GapEmpty) { NineSlice = Border.All(4) },
        new("gap_marked", GapMarked) { NineSlice = Border.All(4) },
        new("chip", Chip) { NineSlice = new Border(4, 4, 4, 5) },
        new("code_field", CodeField) { NineSlice = Border.All(4) },
    ];

    private static Canvas AnswerCard()
    {
        var c = new Canvas(24, 16);
        c.FillRounded(0, 0, 24, 16, P.Outline, 1);
        c.FillRounded(1, 1, 22, 14, P.White, 1);
        c.HLine(2, 21, 13, P.GreyLight);
        c.HLine(2, 21, 14, P.Grey);
        return c;
    }

    /// <summary>An empty gap: a dashed outline on paper, so it reads as "something goes here".</summary>
    private static Canvas GapEmpty()
    {
        var c = new Canvas(16, 16);
        c.FillRounded(0, 0, 16, 16, P.Cream, 1);
        for (int i = 1; i < 15; i++)
        {
            var dash = i % 4 < 2 ? P.Grey : P.Cream;
            c[i, 0] = dash;
            c[i, 15] = dash;
            c[0, i] = dash;
            c[15, i] = dash;
        }

        return c;
    }

    private static Canvas GapMarked()
    {
        var c = new Canvas(16, 16);
        c.FillRounded(0, 0, 16, 16, P.Outline, 1);
        c.FillRounded(1, 1, 14, 14, P.White, 1);
        c.HLine(2, 13, 14, P.GreyLight);
        return c;
    }

    private static Canvas Chip()
    {
        var c = new Canvas(24, 16);
        c.FillRounded(0, 0, 24, 16, P.Outline, 2);
        c.FillRounded(1, 1, 22, 14, P.YellowLight, 2);
        c.HLine(3, 20, 1, P.White);
        c.HLine(2, 21, 13, P.Gold);
        c.HLine(3, 20, 14, P.Orange);
        return c;
    }

    private static Canvas CodeField()
    {
        var c = new Canvas(16, 16);
        c.FillRounded(0, 0, 16, 16, P.Outline, 1);
        c.Fill(1, 1, 14, 14, P.Night);
        c.HLine(1, 14, 1, P.Outline);
        c.HLine(2, 13, 14, P.NightLight);
        return c;
    }
}
