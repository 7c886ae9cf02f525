using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Tasks;

namespace Varnicle.Game.Tests.Scenes;

/// <summary>
/// The school's screens laid out with the real fonts at window shapes from 4:3 to 21:9 and from a
/// small to a very large window: every control and text shown lies whole inside the window, every
/// text fits its box, and no two buttons cover each other.
/// </summary>
public sealed class ScreenShapeTests
{
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    public static TheoryData<int, int> Shapes => new()
    {
        { 1024, 768 }, { 1152, 864 }, { 1440, 1080 }, { 1280, 720 }, { 1600, 900 }, { 2560, 1080 }, { 720, 800 }, { 3840, 2160 }, { 1280, 800 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_task_screen_of_every_kind_stays_whole(int width, int height)
    {
        var problems = new List<string>();
        foreach (var (kind, reply) in new[]
        {
            ("choice", "Which of these lines prints the text Hello, World! followed by a line break in PHP?.|.print('Hello, World!');.|.echo 'Hello, World!' . PHP_EOL;.|.printf('Hello');.|.echo \"Hello, World!\\n\";.|.17.|.Strings and output"),
            ("code", "Write the line that prints the value of the variable $name followed by a line break, using echo and a double-quoted string.|.echo \"$name\\n\";.|.23.|.Variables and output"),
            ("gap", "Make the page show Hi in a paragraph: <p>__1__ echo \"Hi\"__2__ __3__</p>. The browser then receives <p>__4__</p>..|.<?php.|.;.|.?>.|.Hi.|.echo.|.125.|.PHP in a web page"),
        })
        {
            var story = MissionStory.Start(new RangeRandom().QuestionTypes(kind switch { "choice" => 0, "code" => 1, _ => 2 }), width: width, height: height, measurer: Fonts);
            story.Server.Enqueue("getquestion.php", reply);
            story.HearRequest("Clara");
            story.PressB();
            story.Host.Step(2);
            Assert.True(story.Host.IsShown("TasksCanvas"), kind + " opened");
            problems.AddRange(Check(story.Host, $"{width}×{height} {kind}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_school_panel_stays_whole_also_with_a_mission_under_way(int width, int height)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2), width: width, height: height, measurer: Fonts);
        story.Host.Step(2);
        var problems = Check(story.Host, $"{width}×{height} school");
        story.AcceptDrawnRequest("Ben");
        story.Host.StepSeconds(1);
        Assert.True(story.GiveUpShown);
        problems.AddRange(Check(story.Host, $"{width}×{height} school with a mission"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(2560, 1080, 1024, 768)]
    [InlineData(1280, 720, 720, 800)]
    [InlineData(1024, 768, 2560, 1080)]
    public void A_task_screen_open_while_the_window_is_resized_stays_whole(int width, int height, int newWidth, int newHeight)
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(0), width: width, height: height, measurer: Fonts);
        story.Server.Enqueue("getquestion.php", "Find the bug: which of these lines does not print anything at all?.|.echo '';.|.print 'a';.|.echo 'b';.|.print('c');.|.17.|.Strings and output");
        story.HearRequest("Clara");
        story.PressB();
        story.Host.Step(2);
        story.Host.Screen.Width = newWidth;
        story.Host.Screen.Height = newHeight;
        story.Host.Step(2);
        var problems = Check(story.Host, $"{width}×{height} resized to {newWidth}×{newHeight}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What lies outside the window, what does not fit its box, which buttons cover each other.</summary>
    internal static List<string> Check(HeadlessHost host, string where)
    {
        var problems = new List<string>();
        var ui = host.Scene.Ui;
        ui.UpdateLayout();
        var buttons = new List<(string Path, Rect2 Rect)>();
        foreach (var node in ui.Nodes)
        {
            var o = node.Object;
            if (!ui.IsShown(o) || node.Alpha <= 0.01f)
            {
                continue;
            }

            var r = node.CanvasRect;
            var px = new Rect2(r.MinX * node.ScaleFactor, r.MinY * node.ScaleFactor, r.MaxX * node.ScaleFactor, r.MaxY * node.ScaleFactor);
            bool visible = o.GetComponent<Text>() is { PlainText.Length: > 0 } || o.GetComponent<Button>() is not null;
            if (visible && (px.MinX < -0.5f || px.MinY < -0.5f || px.MaxX > host.Screen.Width + 0.5f || px.MaxY > host.Screen.Height + 0.5f))
            {
                problems.Add($"{where} {o.Path} lies outside the window: {px.MinX:0},{px.MinY:0} to {px.MaxX:0},{px.MaxY:0}");
            }

            if (o.GetComponent<Text>() is { PlainText.Length: > 0 } text && o.GetComponent<InputField>() is null && o.Parent?.GetComponent<InputField>() is null)
            {
                var layout = text.Layout;
                if (layout.Width > r.Width + 0.5f || layout.Height > r.Height + 0.5f)
                {
                    problems.Add($"{where} {o.Path}: \"{Short(text.PlainText)}\" needs {layout.Width:0}×{layout.Height:0} in {r.Width:0}×{r.Height:0}");
                }
            }

            // The pieces of a canvas (its buttons, labels and boxes) stand side by side; a backdrop over all does not count.
            bool piece = o.GetComponent<Button>() is not null
                || (o.Parent?.GetComponent<Canvas>() is not null && r.Width * r.Height < 0.25f * node.Canvas.GameObject.GetComponent<RectTransform>()!.Size.X * node.Canvas.GameObject.GetComponent<RectTransform>()!.Size.Y);
            if (piece)
            {
                foreach (var (path, other) in buttons)
                {
                    if (other.Overlaps(px) && !o.Path.StartsWith(path + "/", StringComparison.Ordinal) && !path.StartsWith(o.Path + "/", StringComparison.Ordinal))
                    {
                        problems.Add($"{where} {o.Path} covers {path}");
                    }
                }

                buttons.Add((o.Path, px));
            }
        }

        return problems;
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
