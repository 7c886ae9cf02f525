/*
 * Checks how the locked screen judges an answer and what a wrong one or a time-out does to a
 * number hunt. Hunt brings a story to the point where Ben's mission is accepted and the phone can
 * be opened; a test then opens it with a chosen question, answers or lets the 60 s run out, and
 * steps past the roughly three seconds for which the result is shown. A wrong answer closes the
 * phone and fails the mission in a hunt, while outside one the phone stays open.
 */
using Varnicle.Game.Tests.Missions;
using Varnicle.Php;

namespace Varnicle.Game.Tests.Phone;

/// <summary>Stories of the locked screen's code question: how a line is judged, a wrong answer and a time-out in a number hunt.</summary>
public sealed class PhoneCodeTests
{
    /// <summary>Ben's number hunt is accepted (he wants Anna's number); the phone is usable again.</summary>
    private static (MissionStory Story, PhoneSteps Phone) Hunt()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");
        story.PressB();
        story.Host.StepSeconds(2.1);
        // Mission 4 is the number hunt; checking it here makes a failed setup show up before the
        // phone is opened.
        Assert.Equal((4, 4), (story.Player.mission, story.Player.mainMission));
        return (story, new PhoneSteps(story.Host));
    }

    /// <summary>
    /// Puts text in the field without submitting it, as the time-out test needs; phone.Answer would
    /// have it judged at once.
    /// </summary>
    private static void TypeLines(HeadlessHost host, string text) =>
        host.Get(PhoneSteps.Locked + "/InputCode").GetComponent<InputField>()!.Text = text;

    /// <summary>
    /// Columns are whether a hunt is on, the bank question's id, the typed line and whether it
    /// unlocks. Among the refused lines, age lacks the $ of a PHP variable and the if assigns
    /// instead of comparing.
    /// </summary>
    [Theory]
    [InlineData(false, 119, "<?php echo 'Hello'; ?>", true)]
    [InlineData(true, 119, "<?php echo 'Hello'; ?>", true)]
    [InlineData(false, 122, "echo(\"<h1>Welcome</h1>\");", true)]
    [InlineData(true, 67, "} else if ($x < 10) {", true)]
    [InlineData(false, 170, "require_once 'config.php';", true)]
    [InlineData(true, 156, "$name = $_POST['name'];", true)]
    [InlineData(false, 7, "age = 5;", false)]
    [InlineData(true, 65, "if ($name = \"Ana\") {", false)]
    [InlineData(false, 171, "require \"functions.php\";", false)]
    public void The_locked_screen_takes_a_line_that_php_reads_as_the_answer_in_and_outside_the_phone_missions(bool inHunt, long id, string typed, bool unlocks)
    {
        HeadlessHost host;
        PhoneSteps phone;
        if (inHunt)
        {
            var (story, p) = Hunt();
            (host, phone) = (story.Host, p);
        }
        else
        {
            var rig = SchoolRig.Start();
            rig.UsePlay();
            (host, phone) = (rig.Host, new PhoneSteps(rig.Host));
        }

        ((ScriptedFormClient)host.Http).Enqueue("getcoverage.php", "40.|.1.|.");
        phone.OpenWith(Tasks.CodeEntryTests.BankReply(id));
        Assert.StartsWith(HouseStyle.HintStart, host.TextOf(PhoneSteps.Locked + "/StyleHint"), StringComparison.Ordinal);
        phone.Answer(typed);
        Assert.True(host.IsShown(PhoneSteps.Locked + (unlocks ? "/Right" : "/Wrong")));
        var shown = host.TextOf("ExplanationCanvas/Explanation/Text");
        Assert.StartsWith(unlocks ? CodeVerdictLines.RightLine : CodeVerdictLines.YoursLabel + typed, shown, StringComparison.Ordinal);
        host.StepSeconds(3.1);
        Assert.Equal(unlocks, host.IsShown(PhoneSteps.Apps));
        // A refused line outside a hunt leaves the phone open, but still without the apps.
        Assert.Equal(unlocks || !inHunt, phone.IsOpen);
    }

    [Fact]
    public void A_wrong_answer_in_the_hunt_closes_the_phone_and_the_asker_complains_two_seconds_later()
    {
        var (story, phone) = Hunt();
        phone.Open("echo 1;");
        Assert.Equal("60", phone.Text(PhoneSteps.Locked + "/PhoneTimer/Timer"));
        // The missing semicolon makes this a wrong answer to the question opened above.
        phone.Answer("echo 1");
        story.Host.StepSeconds(3.05);
        Assert.False(phone.IsOpen);
        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.False(story.Host.Get(PhoneSteps.Locked + "/PhoneTimer").ActiveSelf);
        Assert.Equal("", story.Says("Ben"));

        story.Host.StepSeconds(2.05);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
        Assert.Equal((0, 0), (story.Player.mission, story.Player.mainMission));
        // The id npc3 is Clara, refused in Hunt, and npc2 is Ben, whose mood falls after his
        // complaint.
        Assert.Equal(["npc3=-1", "npc2=-1"], story.StoredMoods());
    }

    /// <summary>
    /// The answer has a carriage return and a line feed between its lines; without the carriage
    /// return it equals the first typed text. The second text has just one of the two lines and
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("echo 1;\necho 2;", true)]
    [InlineData("echo 1;", false)]
    public void A_time_out_in_the_hunt_judges_the_typed_text_against_the_answer_without_carriage_returns(string typed, bool unlocks)
    {
        var (story, phone) = Hunt();
        story.Server.Enqueue("getcoverage.php", "40.|.1.|.");
        phone.Open("echo 1;\r\necho 2;");
        TypeLines(story.Host, typed);
        story.Host.StepSeconds(60);
        Assert.True(story.Host.IsShown(PhoneSteps.Locked + (unlocks ? "/Right" : "/Wrong")));
        story.Host.StepSeconds(3.1);
        Assert.Equal(unlocks, story.Host.IsShown(PhoneSteps.Apps));
        Assert.Equal(unlocks, phone.IsOpen);
    }

    [Fact]
    public void After_the_hunt_ends_in_the_phone_the_next_question_on_the_task_screen_counts_down_there()
    {
        var (story, phone) = Hunt();
        // Without having been happy Anna would not be in the contacts, and the hunt could not be
        // ended there.
        story.Mood("Anna").SetMood(1);
        phone.Open();
        phone.Unlock();
        story.Host.Press(Key.Digit1);
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");
        story.Host.StepSeconds(6.5);
        Assert.Equal(6, story.Player.mission);
        story.Host.Press(Key.X);
        story.Host.StepSeconds(2.5);

        // Practice at the computer: a multiple-choice question whose countdown must run and show.
        story.NextQuestionIsMultipleChoice();
        new Facilities.ComputerSteps(story).Arrive();
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Answer1"));
        story.Host.StepSeconds(10);
        // Of the 60 s, 10 have passed, so the countdown is running and showing on the task screen
        // after the phone has used its own.
        Assert.Equal("50", story.Host.TextOf(MissionStory.TaskPanel + "/Timer/Text"));
    }
}
