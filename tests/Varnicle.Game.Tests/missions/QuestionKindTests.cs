/*
 * Plays a help request from Clara whose question draw is scripted to 2, gap filling, and checks
 * what the game then asks the server for. Replies to getquestion.php are queued before the request
 * is accepted with B, and the host is stepped until the screen, the sent report and the speech can
 * be read. Three outcomes are covered: a gap question arrives, the reply is empty, or no reply
 * comes.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// A help request's question is drawn among the three kinds; the gap screen is played by dragging chips,
/// and a bank without gap questions gets one of the other kinds asked for instead, with nothing said.
/// </summary>
public sealed class QuestionKindTests
{
    /// <summary>
    /// Fields are split by .|. with the text first, then w, x, y and z for gaps 1 to 4; v is a
    /// fifth chip that fits no gap.
    /// </summary>
    private const string GapQuestion = "A __1__ B __2__ C __3__ D __4__.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps";

    [Fact]
    public void Homework_drawn_as_a_gap_question_is_filled_by_dragging_the_chips_and_thanks_the_classmate()
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(2));
        story.Server.Enqueue("getquestion.php", GapQuestion);
        story.HearRequest("Clara");
        story.PressB();
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task2"));
        Assert.Equal(["qgap"], story.QuestionsAsked());

        foreach (var (answer, gap) in new[] { ("w", "Gap1"), ("x", "Gap2"), ("y", "Gap3"), ("z", "Gap4") })
        {
            story.Host.Drag(MissionStory.TaskPanel + "/" + ChipShowing(story, answer), MissionStory.TaskPanel + "/Task2/" + gap);
        }

        story.Host.Step();
        var report = story.Reports().Single();
        Assert.Equal("qright", report.Field("idResult"));
        Assert.Equal("qgap", report.Field("questionTypePost"));
        Assert.True(story.Host.StepUntil(() => story.Says("Clara") == "Thank you very much!", 10), "Clara thanked");
        Assert.True(story.Host.StepUntil(() => story.Mood("Clara").moodNow == 1, 10), "Clara's mood rose");
    }

    [Theory]
    [InlineData(0, "qmultiple", "Task1")]
    [InlineData(1, "qprint", "Task3")]
    public void Without_gap_questions_in_the_bank_the_other_kinds_are_asked_instead_and_nothing_is_said(int instead, string kind, string screen)
    {
        // The two draws use different ranges, (0, 3) and (0, 2), so their queued values cannot be
        // mixed up: 2 picks the gap question and the second draw picks its replacement.
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(2).InsteadOfGap(instead));
        story.Server.Enqueue("getquestion.php", "");
        if (kind == "qmultiple")
        {
            story.NextQuestionIsMultipleChoice();
        }
        else
        {
            story.NextQuestionIsCode("echo 'hi';");
        }

        story.HearRequest("Clara");
        story.PressB();
        story.Host.Step(2);

        Assert.Equal(["qgap", kind], story.QuestionsAsked());
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/" + screen));
        Assert.NotEqual(PlayerInteraction.NoQuestionLine, story.PlayerSays());
        Assert.Equal(1, story.Player.mission);
    }

    [Fact]
    public void A_gap_question_that_never_comes_gives_the_controls_back_without_asking_another_kind()
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(2));
        story.Server.Enqueue("getquestion.php", ScriptedFormClient.NoReply);
        story.HearRequest("Clara");
        story.PressB();
        story.Host.StepSeconds(0.5);

        // An empty reply leads to a second request, a missing one does not.
        Assert.Equal(["qgap"], story.QuestionsAsked());
        Assert.Equal(PlayerInteraction.NoQuestionLine, story.PlayerSays());
        Assert.True(story.Host.IsShown("MainCanvas"));
    }

    /// <summary>
    /// Finds the chip by its text, so the test does not depend on the order in which the five chips
    /// are laid out; First throws if none shows the answer.
    /// </summary>
    private static string ChipShowing(MissionStory story, string answer) =>
        Enumerable.Range(1, 5).Select(i => $"Task2/Answer{i}").First(chip => story.Host.TextOf(MissionStory.TaskPanel + "/" + chip) == answer);
}
