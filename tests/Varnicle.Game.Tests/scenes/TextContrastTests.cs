/*
 * Checks that the game's text colours stand out enough from their backgrounds. Each row of Styles
 * names a text colour, a sprite and a tint; the test averages the sprite's middle, multiplies it
 * by the tint and compares the two colours' luminances. The colours come from the game's own
 * constants and the pictures from the content folder, so a change to either is tested without
 * touching the table.
 */
using RL = Raylib_cs.Raylib;

namespace Varnicle.Game.Tests.Scenes;

/// <summary>
/// Every text style the game draws, against what is behind it: the text's own colour, and the
/// background as drawn (the picture's middle from the shipped sprite, tinted as the game tints it).
/// Each must reach 4.5:1, the contrast a reader with weak sight needs for ordinary text.
/// </summary>
public sealed class TextContrastTests
{
    /// <summary>
    /// White leaves a picture's colours as they are. An empty picture name means there is no
    /// sprite, and the tint itself is the flat background.
    /// </summary>
    public static TheoryData<string, Color, string, Color> Styles => new()
    {
        { "task question and answers", TaskScreenPrefab.TextColor, "panel", Color.White },
        { "an answer card's text and number", TaskScreenPrefab.TextColor, "answer_card", Color.White },
        { "a right answer's text and tick", TasksManager.MarkedTextColor, "answer_card", TasksManager.RightTint },
        { "a wrong answer's text and cross", TasksManager.MarkedTextColor, "answer_card", TasksManager.WrongTint },
        { "a chip's code and number", TasksManager.GapLabelColor, "chip", Color.White },
        { "a picked chip", TasksManager.GapLabelColor, "chip", GapKeyboard.PickedTint },
        { "an empty gap's number", TasksManager.GapLabelColor, "gap_empty", Color.White },
        { "a right gap", TasksManager.MarkedTextColor, "gap_marked", TasksManager.RightTint },
        { "a wrong gap", TasksManager.MarkedTextColor, "gap_marked", TasksManager.WrongTint },
        { "the countdown", TaskScreenPrefab.TextOnDark, "panel_dark", Color.White },
        { "typed code", TaskScreenPrefab.TextOnDark, "code_field", Color.White },
        { "a blue button's caption (task screen, lesson, menu, settings, school)", SchoolUi.OnButton, "button_normal", Color.White },
        { "a menu heading and label", MenuTextPrefab.Ink, "panel", Color.White },
        { "a menu hint", MenuTextPrefab.Muted, "panel", Color.White },
        { "a key's tag", SchoolUi.Light, "", SchoolUi.Ink },
        { "a speech bubble", SpeechBubblePrefab.TextColor, "bubble", Color.White },
        { "the phone's screen", PhonePrefab.ScreenText, "panel_dark", Color.White },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_text_style_reads_at_four_and_a_half_to_one_or_more(string style, Color text, string picture, Color tint)
    {
        var behind = picture.Length == 0 ? tint : Multiply(MiddleOf(picture), tint);
        double ratio = Contrast(text, behind);
        Assert.True(ratio >= 4.5, $"{style}: {text.ToHex()} on {behind.ToHex()} is {ratio:F2}:1");
    }

    /// <summary>The mean colour of a sprite's middle half, where a sliced picture's fill is and the text sits.</summary>
    private static Color MiddleOf(string picture)
    {
        string path = Path.Combine(ContentLibrary.DefaultRoot, "sprites", picture + ".png");
        var image = RL.LoadImage(path);
        try
        {
            // Raylib reports a file it cannot load by returning an empty image instead of
            // throwing, so the width is what shows the failure.
            Assert.True(image.Width > 0, $"{path} could not be read");
            double r = 0, g = 0, b = 0;
            int n = 0;
            // Runs from a quarter to three quarters of each side: rows 16 to 47 of a picture 64
            // high.
            for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            {
                for (int x = image.Width / 4; x < image.Width * 3 / 4; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Pixels less than half opaque are left out, so their colour does not shift
                    // the mean.
                    if (c.A < 128)
                    {
                        continue;
                    }

                    r += c.R;
                    g += c.G;
                    b += c.B;
                    n++;
                }
            }

            // Guards the division below, which has nothing to divide by when the middle is wholly
            // transparent or the picture is too small to have one.
            Assert.True(n > 0, $"{picture} has no opaque middle");
            return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255), 1f);
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not free, and the
            // assertions above can throw, hence the finally.
            RL.UnloadImage(image);
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, 1f);

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. Black on
        // white gives 1.05 / 0.05 = 21, the highest ratio possible.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0; green counts most.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light, which the weights need: 0.5 becomes
    /// about 0.214.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
