/*
 * Answers Clara's homework in the running game and checks what is on screen between the answer and
 * her reaction. A scripted reply supplies the question, and the scripted question type has to
 * match that reply's format. The first test follows a right answer of each kind through mark,
 * explanation and thanks; the second gives a wrong answer and checks that the explanation and the
 * complaint don't cover each other in three window shapes.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// What the student sees after answering a classmate's homework: the answer's mark stays on the task
/// screen long enough to be seen, a right answer is called right, and only then does the classmate react.
/// </summary>
public sealed class FeedbackSeenTests
{
    private const string Explanation = "ExplanationCanvas/Explanation";

    /// <summary>
    /// Pairs each kind of question with the object, below the task panel, that carries its mark
    /// after a right answer.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "code", "Task3/Right" },
        { "choice", "Task1/Answer4/Mark" },
        { "gap", "Task2/Gap4/Key" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_right_homework_answer_keeps_its_mark_in_view_says_right_and_then_the_classmate_thanks(string kind, string mark)
    {
        // The drawn type picks the screen, so it must agree with the reply queued below: 0 for
        // choice, 1 for code, 2 for gap.
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(kind switch { "choice" => 0, "code" => 1, _ => 2 }));
        // Fields are parted by ".|.". The choice reply lists four answers with d as the right one;
        // the gap reply lists five words for four gaps, so e is left over.
        story.Server.Enqueue("getquestion.php", kind switch
        {
            "code" => "Print hi..|.echo \"hi\";.|.23.|.Echo.|.echo prints what follows it.",
            "choice" => "Which prints 1?.|.a.|.b.|.c.|.d.|.17.|.Loops.|.Only d prints it.",
            _ => "__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.13.|.Variables.|.Four gaps.",
        });
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.WaitForTheRequest();
        story.PressB();
        Assert.True(story.Host.StepUntil(() => story.Host.IsShown(MissionStory.TaskPanel), 5), "the question opened");
        story.Host.Step();

        switch (kind)
        {
            case "code":
                // Typed straight into the field and handed in with Return, as a student does.
                story.Host.Type("echo \"hi\";");
                story.Host.Press(Key.Enter);
                break;
            case "choice":
                story.ClickAnswer("d");
                break;
            default:
                // Each digit is pressed twice, one pair for each gap, which fills the four gaps
                // with a to d in order.
                foreach (var key in new[] { Key.Digit1, Key.Digit1, Key.Digit2, Key.Digit2, Key.Digit3, Key.Digit3, Key.Digit4, Key.Digit4 })
                {
                    story.Host.Press(key);
                }

                story.Host.Step();
                break;
        }

        Assert.StartsWith("Right!\n", story.Host.TextOf(Explanation + "/Text"), StringComparison.Ordinal);

        // Well after the answer the mark is still there to see, and nobody has reacted yet.
        story.Host.StepSeconds(1.5);
        string markPath = MissionStory.TaskPanel + "/" + mark;
        Assert.True(story.Host.IsShown(markPath), "the mark is still shown");
        // The code question's mark is checked only for being shown; the other two must also carry
        // the right mark's text.
        if (kind != "code")
        {
            Assert.Equal(TasksManager.RightMark, story.Host.TextOf(markPath));
        }

        Assert.Equal("", story.Says("Clara"));

        // Waits for the thanks instead of a fixed moment, but at most 3 s more; by then the task
        // screen must have closed.
        Assert.True(story.Host.StepUntil(() => story.Says("Clara") == MissionTexts.Thanks, 3), "Clara thanked");
        Assert.False(story.Host.IsShown(MissionStory.TaskPanel));
        // A single report shows that keeping the mark in view doesn't send the result twice.
        Assert.Single(story.Reports());
        Assert.Equal("qright", story.Reports()[0].Field("idResult"));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 800)]
    public void After_homework_the_explanation_and_the_classmates_reaction_are_both_in_view_apart(int width, int height)
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(1), width: width, height: height);
        // The long explanation makes the panel take more room, which is the harder case for
        // keeping it apart from the bubble.
        story.Server.Enqueue("getquestion.php", "Print hi..|.echo \"hi\";.|.23.|.Echo.|.echo prints what follows it, here the text hi, and the line must end with a semicolon.");
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.WaitForTheRequest();
        story.PressB();
        Assert.True(story.Host.StepUntil(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task3"), 5));
        // The text differs from the expected code, so the answer is wrong and Clara complains.
        story.Host.Type("echo 'ho';");
        story.Host.Press(Key.Enter);
        Assert.True(story.Host.StepUntil(() => story.Says("Clara") == MissionTexts.Complaint, 5), "Clara complained");
        story.Host.Step(2);

        var panel = story.Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!.explanationPanel!;
        Assert.True(panel.IsShown);
        // Covered returns one line for each overlap it finds, so an empty list means that
        // everything is in view, and a failure prints them all.
        var covered = Scenes.ScreenShapeTests.Covered(story.Host, panel, $"{width}×{height}", [MainPanelPrefab.CanvasName]);
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
