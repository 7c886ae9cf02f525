/*
 * Plays the school computer through MissionStory, which scripts the server's replies, and
 * ComputerSteps, which walks the student to the computer and reads its screen. A question has to
 * be queued before the step that asks for it, since walking up, answering or opening Files sends
 * the request at once. Without a mission the computer gives practice questions; the mission tests
 * first refuse Clara and accept Ben's request to get mission 5.
 */
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Facilities;

/// <summary>Stories of the school computer with scripted replies: practice, and the keys of its desktop.</summary>
public sealed class ComputerTests
{
    [Fact]
    public void Without_a_mission_the_computer_gives_practice_questions_until_Back()
    {
        var story = MissionStory.Start();
        var pc = new ComputerSteps(story);
        story.NextQuestionIsMultipleChoice();
        pc.Arrive();
        Assert.False(story.Host.IsShown(MainPanelPrefab.CanvasName));
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Back"));
        // Queued before the answer is clicked, because the next practice question is fetched
        // without any further key or click.
        story.NextQuestionIsMultipleChoice();
        story.ClickAnswer("d");
        story.Host.StepSeconds(2.1);
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Answer1"));
        // Two requests: one on arriving and one after the answer.
        Assert.Equal(["qmultiple", "qmultiple"], story.QuestionsAsked());
        story.Host.Click(MissionStory.TaskPanel + "/Task1/Back");
        Assert.True(story.Host.IsShown(MainPanelPrefab.CanvasName));
        Assert.False(pc.ScreenShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_is_Esc_and_Done_shows_Enter_on_the_practice_screen(bool code)
    {
        // Type 1 brings the code question on Task3, type 0 the multiple choice on Task1; the reply
        // queued below has to match.
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(code ? 1 : 0));
        var pc = new ComputerSteps(story);
        if (code)
        {
            story.NextQuestionIsCode("echo 1;");
        }
        else
        {
            story.NextQuestionIsMultipleChoice();
        }

        pc.Arrive();
        string task = MissionStory.TaskPanel + (code ? "/Task3" : "/Task1");
        Assert.True(story.Host.IsShown(task + "/Back"));
        Assert.Equal("Esc", story.Host.TextOf(task + "/Back/Key"));
        if (code)
        {
            Assert.Equal("Enter", story.Host.TextOf(task + "/DoneButton/Key"));
        }

        story.Host.Step();
        story.Host.Press(Key.Escape);
        Assert.True(story.Host.IsShown(MainPanelPrefab.CanvasName));
        Assert.False(story.Host.IsShown(MissionStory.TaskPanel));
        // Leaving by Esc does not count as an answer, so no statistics are sent.
        Assert.DoesNotContain(story.Server.Sent, r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal));
    }

    [Fact]
    public void An_F_typed_into_the_answer_of_the_Files_question_does_not_ask_another()
    {
        // Mission 5 is Ben's USB errand; the two 1s make its questions code questions.
        var story = MissionStory.Start(new RangeRandom().Missions(5).QuestionTypes(1, 1));
        var pc = new ComputerSteps(story);
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");
        story.PressB();
        story.Rig.Backpack.AddBackpackItem(BackpackManager.UsbItem);
        story.NextQuestionIsCode("echo 1;");
        pc.Arrive();
        story.TypeCode("echo 1;");
        story.Host.StepSeconds(2.1);
        Assert.Equal("Please, insert usb stick.", pc.MessageShown);
        story.NextQuestionIsCode("echo 2;");
        pc.UseUsb();
        story.TypeCode("echo 2;");
        // About 2 seconds for the answer to be taken and 1.6 for the message about the inserted
        // stick to go, after which Files can be used.
        story.Host.StepSeconds(2 + 1.6);
        Assert.True(pc.FilesUsable);

        story.NextQuestionIsCode("$f = 1;");
        story.Host.Press(Key.F);
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task3/InputCode"));
        // Puts the cursor in the answer field, so that the next F is text and not the shortcut of
        // the Files button.
        story.Host.Click(MissionStory.TaskPanel + "/Task3/InputCode");
        story.Host.Press(Key.F);
        story.Host.Step(2);
        // One question on arriving, one for the stick and one for Files. A fourth would mean the
        // typed F had opened Files again, and the check below would then find another right
        // answer.
        Assert.Equal(3, story.QuestionsAsked().Count);
        Assert.Equal("$f = 1;", story.Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!.rightAnswer);
    }

    [Fact]
    public void When_the_computers_code_question_does_not_arrive_the_main_panel_returns()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(5));
        var pc = new ComputerSteps(story);
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");
        story.PressB();
        story.Rig.Backpack.AddBackpackItem(BackpackManager.UsbItem);
        // An empty reply stands for a question that does not arrive.
        story.Server.Enqueue("getquestion.php", "");
        pc.Arrive();
        story.Host.Step(3);
        Assert.True(story.Host.IsShown(MainPanelPrefab.CanvasName + "/" + MainPanelPrefab.BackpackName));
        Assert.False(story.Host.IsShown(MissionStory.TaskPanel));
        // The failed question does not cost the student the mission.
        Assert.Equal(5, story.Player.mission);
    }
}
