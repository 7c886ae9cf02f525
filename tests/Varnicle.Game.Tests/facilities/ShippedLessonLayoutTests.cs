/*
 * Serves the shipped bank's lessons through a scripted server and compares the size of each
 * laid-out text with the RectTransform that has to hold it. The classroom test starts a new host
 * for each lesson and opens its panel by completing the teacher's message, while the phone test
 * sends the whole list once and pages back through it. Misfits are gathered in a list and asserted
 * only after the loop, so one run names them all instead of stopping at the first.
 */
using Varnicle.Game.Tests.Phone;
using Varnicle.Game.Tests.Tasks;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Facilities;

/// <summary>
/// Every lesson of the shipped bank, laid out with the real fonts' metrics: in the classroom's lesson panel at its
/// own size, and in the phone's Lessons app at no less than its smallest size, the title on one line and the text
/// with its example inside their boxes.
/// </summary>
public sealed class ShippedLessonLayoutTests
{
    /// <summary>
    /// Shared by the tests of this class, and measures from the font files in the content's own
    /// folder, so widths and line breaks follow the shipped fonts.
    /// </summary>
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    /// <summary>
    /// Gives the same current flag to every lesson: true where each lesson is sent alone, false
    /// where the caller marks a single one itself.
    /// </summary>
    private static List<LessonReached> Lessons(bool current) =>
        [.. QuestionBankLoader.Load(QuestionBankLoader.DefaultPath).Lessons.Select(l => new LessonReached(l.Chapter, l.Title, l.Paragraphs, l.Example, current))];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_lesson_of_the_bank_fits_the_classroom_panel(int width, int height)
    {
        var lessons = Lessons(current: true);
        // An empty bank would skip the loop and pass with nothing checked.
        Assert.NotEmpty(lessons);
        var problems = new List<string>();
        foreach (var lesson in lessons)
        {
            var server = new ScriptedFormClient();
            server.Enqueue("getlessons.php", new LessonsReply([lesson]).Write());
            var host = new HeadlessHost(width, height, http: server, measurer: Fonts);
            host.Services.Preferences.SetString(GameServerClient.UsernameKey, "noor");
            GameScenes.Register(host.Manager, GameFixture.Content(host));
            host.Load(SceneNames.Classroom);
            host.Step();
            host.Get("Classroom/Teacher/ChatBubble").GetComponent<ChatBubble>()!.MessageCompleted();
            Assert.True(host.StepUntil(() => host.IsShown(LessonPanelPrefab.CanvasName), 6), $"{lesson.Chapter}: no lesson panel");
            host.Scene.Ui.UpdateLayout();

            Assert.Equal(lesson.Title, host.TextOf("LessonCanvas/Panel/TitleText"));
            Check(problems, lesson.Chapter, "title", host.Get("LessonCanvas/Panel/TitleText").GetComponent<Text>()!, oneLine: true);
            Check(problems, lesson.Chapter, "text", host.Get("LessonCanvas/Panel/LessonText").GetComponent<Text>()!, oneLine: false);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_lesson_of_the_bank_fits_the_phones_lessons_app()
    {
        var lessons = Lessons(current: false);
        // The app is expected to open on the current lesson, so the last one is marked and the
        // loop below can walk from the end to the start with PageUp.
        lessons[^1] = lessons[^1] with { Current = true };
        var rig = SchoolRig.Start(measurer: Fonts);
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.Open();
        phone.Unlock();
        rig.Server.Enqueue("getlessons.php", new LessonsReply(lessons).Write());
        rig.Host.Press(Key.Digit4);
        rig.Host.Step(2);

        const string App = PhoneSteps.Screen + "/LessonsScreen";
        var problems = new List<string>();
        for (var i = lessons.Count - 1; i >= 0; i--)
        {
            // The title proves that the app shows the lesson about to be measured, and from the
            // second round on that PageUp moved back by exactly one.
            Assert.Equal(lessons[i].Title, phone.Text(App + "/LessonTitle"));
            rig.Host.Scene.Ui.UpdateLayout();
            Check(problems, lessons[i].Chapter, "title", rig.Host.Get(App + "/LessonTitle").GetComponent<Text>()!, oneLine: true);
            var body = rig.Host.Get(App + "/Body");
            var label = body.GetComponent<Text>()!;
            var box = body.GetComponent<RectTransform>()!.Size;
            // Only the height is compared here, using the rendered size; the font size goes into
            // the message because it tells how small the text already was when it overflowed.
            if (label.RenderedSize.Y > box.Y + 0.01f)
            {
                problems.Add($"{lessons[i].Chapter}: the phone's text needs {label.RenderedSize.Y:0} of {box.Y:0} at {label.FontSize}");
            }

            rig.Host.Press(Key.PageUp);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Check(List<string> problems, string chapter, string what, Text label, bool oneLine)
    {
        var box = label.GameObject.GetComponent<RectTransform>()!.Size;
        var layout = label.Layout;
        // The 0.01 absorbs float rounding: in a box 300 wide, a layout of 300.005 passes and one
        // of 300.02 is reported. A title that wraps is reported even if both its lines fit the
        // box.
        if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f || (oneLine && layout.Lines.Count > 1))
        {
            problems.Add($"{chapter}: the {what} needs {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
        }
    }
}
