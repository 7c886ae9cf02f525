/*
 * Draws whole scenes through the real renderer and judges them by the pixels of the saved picture,
 * the exit code, the frame count and the log. The constructor fills a content folder with tiny
 * pictures; WindowRun.Start then builds the scene in a callback, runs a number of frames and saves
 * a screenshot, which SavedPicture reads back. Tests that need the window itself, or only the
 * display check, go through WindowThread.Run. World positions are turned into pixels as x = 160 +
 * 48 × x and y = 120 - 48 × y, while canvas rects count up from the bottom.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;
using static Varnicle.Engine.Raylib.Tests.Infrastructure.Palette;

namespace Varnicle.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Opens the real window (hidden, 320×240), draws a small scene and reads the saved screenshot.
/// The camera's orthographic size 2.5 gives 48 pixels per world unit, with the camera's position
/// (the world's origin) at the window's centre (160, 120).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDrawingTests : IDisposable
{
    private readonly TestContent content = new(withFonts: true);
    private readonly string shotFolder;

    public WindowDrawingTests()
    {
        // The constructor only puts the path together and does not create the folders.
        shotFolder = Path.Combine(content.Root, "shots", "nested");
        content.Picture("halves", new[,] { { Red, Blue } });
        content.Picture("green", new[,] { { Green } });
        content.Picture("yellow", new[,] { { Yellow } });
        // A one-pixel yellow rim round a blue middle, so that a sliced image shows whether its
        // border was stretched.
        content.Picture("frame", new[,]
        {
            { Yellow, Yellow, Yellow },
            { Yellow, Blue, Yellow },
            { Yellow, Yellow, Yellow },
        });
    }

    public void Dispose() => content.Dispose();

    private static readonly Sprite Halves = Sprite.Whole("halves", 2, 1);
    private static readonly Sprite GreenBox = Sprite.Whole("green", 1, 1);
    private static readonly Sprite YellowBox = Sprite.Whole("yellow", 1, 1);

    [WindowFact]
    public void The_world_and_the_canvas_appear_where_the_camera_and_the_rects_put_them()
    {
        CountingComponent? counter = null;
        string shot = Path.Combine(shotFolder, "scene.png");
        var run = WindowRun.Start(content.Root, s =>
        {
            SceneBits.Camera(s, 2.5f, Vector2.Zero);
            counter = s.CreateObject("Counter").AddComponent<CountingComponent>();

            // Above the centre: the picture as it is on the left, mirrored on the right.
            SceneBits.Box(s, "Plain", Halves, new Vector2(-1, 1), new Vector2(2, 1));
            // Spans x from 160 to 256. Mirrored, blue comes first, so 176 is blue and 240 is red.
            SceneBits.Box(s, "Mirrored", Halves, new Vector2(1, 1), new Vector2(2, 1)).FlipX = true;

            // Same place, the higher sorting order wins although it was created first.
            SceneBits.Box(s, "OnTop", GreenBox, new Vector2(-1.5f, -1), Vector2.One, order: 1);
            // Created second, so drawing in scene order alone would put yellow on top.
            SceneBits.Box(s, "Below", YellowBox, new Vector2(-1.5f, -1), Vector2.One, order: 0);

            // Same order, overlapping: the lower object (in front) covers the higher one.
            SceneBits.Box(s, "Front", GreenBox, new Vector2(0.5f, -1.2f), Vector2.One, order: 5);
            // The two boxes share the rows from about 154 to 182. Row 168 lies in that overlap and
            // must be green; row 140 is reached by this box only and must be yellow.
            SceneBits.Box(s, "Behind", YellowBox, new Vector2(0.5f, -0.8f), Vector2.One, order: 5);

            // A world label hanging from its anchor, centred on it.
            var label = s.CreateObject("Label");
            // 2.45 units up is 120 - 117.6 = 2.4 pixels from the window's top. At 48 pixels a unit
            // the font is about 19 pixels high, so the label fits in the 26 rows searched below.
            label.LocalPosition = new Vector3(0, 2.45f, 0);
            var text = label.AddComponent<Text>();
            text.Content = "Hi";
            text.FontSize = 0.4f;
            text.Alignment = TextAlignment.Center;
            text.VerticalAlignment = VerticalAlignment.Top;

            var canvas = SceneBits.Canvas(s);
            // The rect starts 8 units from the left and the bottom and is 24 high, so it covers
            // rows 208 to 231 of the picture; the checks at row 220 go through the middle of this
            // row of images.
            SceneBits.Ui(s, canvas, "Plain", new Vector2(8, 8), new Vector2(40, 24)).AddComponent<Image>().Color = ToEngine(Purple);
            var group = SceneBits.Ui(s, canvas, "HalfSeen", new Vector2(56, 8), new Vector2(40, 24));
            // The alpha is set on the group, not on the white image inside it, so a half-white
            // pixel shows that children inherit it.
            group.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = s.CreateObject("Inner", group);
            inner.AddComponent<RectTransform>().Stretch();
            inner.AddComponent<Image>().Color = Color.White;
            var filled = SceneBits.Ui(s, canvas, "Filled", new Vector2(104, 8), new Vector2(60, 24)).AddComponent<Image>();
            filled.Type = ImageType.Filled;
            // Half of 60 is 30, so green ends at x = 134: 115 is filled and 155 shows the
            // background.
            filled.FillAmount = 0.5f;
            filled.Color = ToEngine(Green);
            var frame = SceneBits.Ui(s, canvas, "Frame", new Vector2(172, 8), new Vector2(60, 24)).AddComponent<Image>();
            // The border is one source pixel on each side. The sliced image must keep it one pixel
            // wide at x = 172 and 231 and stretch only the middle, so 174 and 230 are blue.
            frame.Sprite = Sprite.Whole("frame", 3, 3) with { Border = (1, 1, 1, 1) };
            frame.Type = ImageType.Sliced;

            // Placed from the top right corner: the right edge is 320 - 8 = 312 and the left 312 -
            // 120 = 192, the x where the pixel counts below begin.
            var hello = SceneBits.UiTopRight(s, canvas, "Hello", new Vector2(-8, -8), new Vector2(120, 40)).AddComponent<Text>();
            hello.Content = "Hello";
            hello.FontSize = 24;
            var hidden = SceneBits.UiTopRight(s, canvas, "Hidden", new Vector2(-8, -100), new Vector2(96, 40)).AddComponent<Text>();
            // The colour's last two digits are its alpha, here zero. The letters are laid out like
            // others but must leave no pixel in the rect.
            hidden.Content = "<color=#00000000>Hidden</color>";
            hidden.FontSize = 24;
        }, frames: 5, screenshot: shot);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(5, run.Frames);
        // One update for each drawn frame: neither a skipped nor a doubled one would pass.
        Assert.Equal(5, counter!.Updates);
        var p = new SavedPicture(shot);
        Assert.Equal((320, 240), (p.Width, p.Height));
        p.AssertColor(4, 4, Background);

        // World y points up: the boxes placed above the origin are in the window's upper half.
        p.AssertColor(80, 72, Red);
        p.AssertColor(140, 72, Blue);
        p.AssertColor(80, 168, Green);
        p.AssertColor(176, 72, Blue);
        p.AssertColor(240, 72, Red);

        // Art pixels are sharp: the two-pixel picture splits exactly in the middle.
        p.AssertColor(111, 72, Red);
        p.AssertColor(112, 72, Blue);

        p.AssertColor(88, 168, Green);
        p.AssertColor(184, 168, Green);
        p.AssertColor(184, 140, Yellow);

        // Canvas units are pixels here (no scaler), measured from the bottom-left corner.
        p.AssertColor(28, 220, Purple);
        p.AssertColor(76, 220, new RColor(138, 143, 158, 255), tolerance: 4);
        p.AssertColor(115, 220, Green);
        p.AssertColor(155, 220, Background);
        p.AssertColor(172, 208, Yellow);
        p.AssertColor(172, 220, Yellow);
        p.AssertColor(174, 220, Blue);
        p.AssertColor(230, 220, Blue);
        p.AssertColor(231, 220, Yellow);

        // "Hello" is written from the left of its rect, at the measured width.
        int width = (int)MathF.Ceiling(run.TextWidthAt24);
        // The range also guards the checks below: at most 90 leaves 120 - 90 - 3 = 27 columns to
        // search for stray pixels.
        Assert.InRange(width, 40, 90);
        Assert.True(p.CountDifferent(192, 8, width, 40, Background) > 60, "no text drawn in the Hello rect");
        // Three columns after the measured width are left out, so a soft glyph edge does not count
        // as text running too far.
        Assert.Equal(0, p.CountDifferent(192 + width + 3, 8, 120 - width - 3, 40, Background));

        // A transparent run keeps its place but draws nothing.
        Assert.Equal(0, p.CountDifferent(216, 100, 96, 40, Background));

        // The world label hangs below its anchor and is centred on it.
        Assert.True(p.CountDifferent(140, 2, 20, 26, Background) > 10, "nothing left of the label's centre");
        Assert.True(p.CountDifferent(160, 2, 20, 26, Background) > 10, "nothing right of the label's centre");
        // Columns 100 to 134 lie left of the short label; text that ended at its anchor instead of
        // being centred could reach towards them.
        Assert.Equal(0, p.CountDifferent(100, 2, 35, 26, Background));
    }

    [WindowFact]
    public void Missing_fonts_and_pictures_fall_back_and_are_logged_once()
    {
        using var bare = new TestContent(withFonts: false);
        // One picture is missing and one exists but cannot be decoded; both must end in the same
        // magenta box.
        File.WriteAllText(Path.Combine(bare.Root, "sprites", "broken.png"), "not a picture");
        string shot = Path.Combine(bare.Root, "fallback.png");
        var run = WindowRun.Start(bare.Root, s =>
        {
            SceneBits.Camera(s, 2.5f, Vector2.Zero);
            SceneBits.Box(s, "Lost", new Sprite("nothing-here", 0, 0, 16, 16), Vector2.Zero, Vector2.One);
            SceneBits.Box(s, "Broken", new Sprite("broken", 0, 0, 16, 16), new Vector2(-2, 0), Vector2.One);
            var canvas = SceneBits.Canvas(s);
            var hello = SceneBits.UiTopRight(s, canvas, "Hello", new Vector2(-8, -8), new Vector2(120, 40)).AddComponent<Text>();
            hello.Content = "Hello";
            hello.FontSize = 24;
        }, frames: 4, screenshot: shot);

        Assert.Equal(0, run.ExitCode);
        var p = new SavedPicture(shot);
        p.AssertColor(160, 120, Magenta);
        p.AssertColor(150, 110, Magenta);
        p.AssertColor(130, 120, Background);
        p.AssertColor(64, 120, Magenta);
        Assert.True(p.CountDifferent(192, 8, 120, 40, Background) > 30, "the built-in font drew nothing");
        // Both sprites are drawn in each of the four frames, so a single line means that the
        // failure is remembered and not tried or reported again.
        Assert.Single(run.Log.Lines, l => l.Contains("nothing-here", StringComparison.Ordinal));
        // Raylib names the file in its own complaint, so its lines are left out to count only the
        // engine's.
        Assert.Single(run.Log.Lines, l => l.Contains("broken.png", StringComparison.Ordinal) && !l.Contains("Raylib:", StringComparison.Ordinal));

        // Raylib's own complaint about the picture reaches the game's log too.
        Assert.Contains(run.Log.Lines, l => l.StartsWith("WARN Raylib: ", StringComparison.Ordinal) && l.Contains("IMAGE", StringComparison.Ordinal));
        Assert.Contains(run.Log.Lines, l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("DejaVuSans.ttf", StringComparison.Ordinal));
        Assert.True(run.TextWidthAt24 > 0);
    }

    [WindowFact]
    public void A_fault_while_drawing_is_logged_once_and_the_window_carries_on()
    {
        string shot = Path.Combine(shotFolder, "fault.png");
        var run = WindowRun.Start(
            content.Root,
            s =>
            {
                SceneBits.Camera(s, 2.5f, Vector2.Zero);
                SceneBits.Box(s, "Box", GreenBox, Vector2.Zero, Vector2.One);
                s.CreateObject("Label").AddComponent<Text>().Content = "This cannot be measured";
            },
            frames: 4,
            screenshot: shot,
            measurer: _ => new BrokenMeasurer());

        Assert.Equal(0, run.ExitCode);
        // The fault must not stop the loop: the four frames are counted although only one message
        // is logged.
        Assert.Equal(4, run.Frames);
        Assert.Single(run.Log.Lines, l => l.Contains("fault while drawing", StringComparison.Ordinal));
        new SavedPicture(shot).AssertColor(4, 4, Background);
    }

    [WindowFact]
    public void Quitting_ends_the_loop_and_the_last_frame_is_saved_at_exactly_the_given_path()
    {
        CountingComponent? counter = null;
        string shot = Path.Combine(shotFolder, "quit.shot");
        var run = WindowRun.Start(content.Root, s =>
        {
            SceneBits.Camera(s, 2.5f, Vector2.Zero);
            SceneBits.Box(s, "Box", GreenBox, Vector2.Zero, Vector2.One);
            counter = s.CreateObject("Counter").AddComponent<CountingComponent>();
            // With no frame limit given, this quit is what ends the run. Updates and frames both
            // come to 3, so the frame in which quitting is asked for is still drawn.
            counter.QuitAt = 3;
        }, frames: null, screenshot: shot);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(3, run.Frames);
        Assert.Equal(3, counter!.Updates);
        byte[] head = File.ReadAllBytes(shot)[..8];
        // These eight bytes are the PNG signature. The name ends in ".shot", so the format must
        // not depend on the extension and none may be added to the path.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
        // No file with the temporary ending may be left beside the finished picture.
        Assert.Empty(Directory.GetFiles(shotFolder, "*.saving.png"));
        new SavedPicture(shot).AssertColor(160, 120, Green);
    }

    [WindowFact]
    public void The_window_measures_text_with_the_font_it_draws_with() => WindowThread.Run(() =>
    {
        using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, ContentRoot = content.Root, Hidden = true });
        var m = window.TextMeasurer;
        float hello = m.MeasureWidth("Hello", 24);

        // Layout adds up single characters, so a run must be the sum of its characters.
        float sum = 0;
        foreach (char c in "Hello")
        {
            sum += m.MeasureWidth([c], 24);
        }

        // Equal to three decimals. Kerning between pairs of letters would break this sum, and with
        // it layout that adds up characters.
        Assert.Equal(hello, sum, 3);
        // Width must grow in proportion to the font size, with no rounding to whole pixels on the
        // way.
        Assert.Equal(hello * 2, m.MeasureWidth("Hello", 48), 3);
        Assert.True(m.MeasureWidth("iiii", 24) < m.MeasureWidth("WWWW", 24));
        // In monospace the narrow and the wide letters take the same advance, the opposite of the
        // line before.
        Assert.Equal(m.MeasureWidth("iiii", 24, monospace: true), m.MeasureWidth("WWWW", 24, monospace: true), 3);
        // The line height is 1.2 times the font size: 24 × 1.2 = 28.8.
        Assert.Equal(28.8f, m.LineHeight(24), 3);

        // A character the font lacks is measured as the question mark that stands in for it.
        Assert.Equal(m.MeasureWidth("?", 24), m.MeasureWidth("\u4e2d", 24), 3);
        Assert.Equal(0f, m.MeasureWidth("", 24));
        Assert.Equal(320, window.Screen.Width);
        Assert.Equal(240, window.Screen.Height);
    });

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_focused_fields_caret_stands_after_its_text_and_a_disabled_button_is_dimmed(bool focused)
    {
        string shot = Path.Combine(shotFolder, $"caret-{focused}.png");
        var run = WindowRun.Start(content.Root, s =>
        {
            SceneBits.Camera(s, 2.5f, Vector2.Zero);
            var canvas = SceneBits.Canvas(s);
            var fieldObject = SceneBits.Ui(s, canvas, "Field", new Vector2(8, 100), new Vector2(150, 30));
            var field = fieldObject.AddComponent<InputField>();
            var labelObject = s.CreateObject("Text", fieldObject);
            labelObject.AddComponent<RectTransform>().Stretch();
            var label = labelObject.AddComponent<Text>();
            label.FontSize = 20;
            field.TextComponent = label;
            field.Text = "abc";
            if (focused)
            {
                // Focus comes from a component in the scene and is added in one of the two cases
                // only; the rest of the scene is the same, so a difference in the bar's column is
                // due to focus.
                s.CreateObject("Focus").AddComponent<KeepFocus>().Field = field;
            }

            var buttonObject = SceneBits.Ui(s, canvas, "Button", new Vector2(200, 100), new Vector2(40, 30));
            buttonObject.AddComponent<Image>().Color = Color.White;
            buttonObject.AddComponent<Button>().Interactable = false;
        }, frames: 3, screenshot: shot);

        Assert.Equal(0, run.ExitCode);
        var p = new SavedPicture(shot);
        // The field is 30 high and 100 from the bottom, so its top row is 240 - 130 = 110.
        Assert.True(p.CountDifferent(8, 110, 40, 30, Background) > 20, "the field's text is not drawn");

        // The caret: a one-pixel bar of the label's colour where the next character would go.
        int x = (int)MathF.Round(8 + run.MeasuredWidth("abc", 20));
        int bright = 0;
        for (int y = 110; y < 140; y++)
        {
            // Counts pixels within 40 of white down the field's full height, so the caret's exact
            // top and bottom do not matter.
            bright += SavedPicture.Near(p.At(x, y), White, 40) ? 1 : 0;
        }

        if (focused)
        {
            // At font size 20 the bar must be about as tall as the text, neither a speck nor the
            // full 30 rows.
            Assert.InRange(bright, 16, 22);
        }
        else
        {
            // Up to three near-white pixels are allowed, so a letter's edge touching this column
            // is not taken for a caret.
            Assert.InRange(bright, 0, 3);
        }

        // Disabled look: 78 % grey at half opacity over the background.
        p.AssertColor(220, 125, new RColor(110, 116, 131, 255), tolerance: 4);
    }

    [WindowFact]
    public void A_display_that_does_not_answer_is_reported_before_raylib_would_crash_on_it() => WindowThread.Run(() =>
    {
        // The display the tests run on must pass first; without that, the refusals below would not
        // show that the check can tell displays apart.
        Assert.Null(DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")));
        Assert.Contains("cannot connect to the display ':987'", DisplayCheck.Problem(":987"), StringComparison.Ordinal);
        // An empty name and null give the same message: both count as not set.
        Assert.Contains("DISPLAY is not set", DisplayCheck.Problem(""), StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", DisplayCheck.Problem(null), StringComparison.Ordinal);
        Assert.Contains("is not of the form", DisplayCheck.Problem("ninety-nine"), StringComparison.Ordinal);
        // The message repeats the name as it was given, with the screen ".0", although only the
        // host and number are used to connect.
        Assert.Contains("cannot connect to the display '127.0.0.1:987.0'", DisplayCheck.Problem("127.0.0.1:987.0"), StringComparison.Ordinal);
    });

    /// <summary>
    /// Fails only when a width is measured; the line height still answers, so the fault comes from
    /// one known call.
    /// </summary>
    private sealed class BrokenMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false) =>
            throw new InvalidOperationException("measuring is broken");

        public float LineHeight(float fontSize) => fontSize;
    }
}
