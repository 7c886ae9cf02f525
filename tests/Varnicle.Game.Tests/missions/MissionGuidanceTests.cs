using Varnicle.Game.Tests.Facilities;
using Varnicle.Game.Tests.Phone;

namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// The missions that span the school, walked as a student plays them: the mission label says what to do
/// at each step, a classmate's line said out of the student's view reaches him as a text in his bubble,
/// and no step waits on the student walking away and back for no reason he can see.
/// </summary>
public sealed class MissionGuidanceTests
{
    // Ben, in Classroom A, asks for the number of Felix, who stands in the computer room.
    private const string HelpFelix = "Help Felix until happy, to get Felix's number for Ben.";
    private const string GiveFelixsNumber = "Give Felix's number to Ben: phone (P), Contacts, Felix.";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_number_hunt_says_each_next_step_and_its_reproach_leads_on_to_the_deletion(bool handOverBesideFelix)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4).On(0, 5, 4));
        var phone = new PhoneSteps(story.Host);
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.WaitForTheRequest();
        story.Refuse();
        story.Rig.WalkTo(story.Classmate("Ben"));
        story.WaitForTheRequest();
        story.PressB();
        Assert.Equal(HelpFelix, story.MissionLabel);

        // Felix is no contact yet: his homework, answered right, makes him one, and the label moves on.
        story.NextQuestionIsMultipleChoice();
        story.Rig.WalkTo(story.Classmate("Felix"));
        story.WaitForTheRequest();
        story.PressB();
        Assert.True(story.Host.StepUntil(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task1"), 5));
        story.ClickAnswer("d");
        Assert.True(story.Host.StepUntil(() => story.Mood("Felix").firstHappyFace, 10), "Felix became a contact");
        story.Host.Step();
        Assert.Equal(GiveFelixsNumber, story.MissionLabel);

        if (!handOverBesideFelix)
        {
            story.Host.StepSeconds(3);
            story.Rig.WalkTo(story.Classmate("Ben"));
            story.Host.StepSeconds(1);
        }

        phone.Open();
        phone.Unlock();
        story.Host.Press(Key.Digit1);
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");

        // Ben's thanks: in his bubble, and as a text when the student is not where Ben is.
        Assert.Equal(MissionTexts.Thanks, story.Says("Ben"));
        story.Host.Step(2);
        Assert.Equal(handOverBesideFelix ? "Ben texts: \"Thank you very much!\"" : "", story.PlayerSays());

        Assert.True(story.Host.StepUntil(() => story.Says("Felix") == MissionTexts.NumberGiven, 8), "Felix's reproach");
        story.Host.Step(2);
        if (handOverBesideFelix)
        {
            // Right beside him, his request follows once the reproach is read: no walking away and back.
            Assert.True(story.Host.StepUntil(() => story.Says("Felix") == MissionTexts.DeleteNumber, 8), "Felix asked for the deletion");
        }
        else
        {
            // He is elsewhere: his line comes as a text, and the label sends the student to him.
            Assert.Equal("Felix texts: \"Hey, it wasn't cool to give my number.\"", story.PlayerSays());
            Assert.Equal("Go and talk to Felix.", story.MissionLabel);
            story.Host.StepSeconds(4);
            story.Rig.WalkTo(story.Classmate("Felix"));
            Assert.True(story.Host.StepUntil(() => story.Says("Felix") == MissionTexts.DeleteNumber, 5), "Felix asked for the deletion");
        }

        story.Host.StepSeconds(5);
        story.PressB();
        Assert.Equal(MissionTexts.NumberDeleteLabel, story.MissionLabel);
        Assert.True(story.PhoneUsable);
        Assert.Equal(Mission.DeleteNumber, story.Player.Missions.Current);
    }

    [Fact]
    public void After_the_file_move_at_the_computer_Bens_thanks_come_as_a_text_and_the_label_sends_the_student_back_to_him()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(5).QuestionTypes(1, 1));
        var pc = new ComputerSteps(story);
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.WaitForTheRequest();
        story.Refuse();
        story.Rig.WalkTo(story.Classmate("Ben"));
        story.WaitForTheRequest();
        story.PressB();
        Assert.Equal(MissionTexts.FileLabel, story.MissionLabel);

        story.Rig.WalkTo(story.Rig.Items.placeSchoolItems.First(p => p.Value == BackpackManager.UsbItem).Key);
        story.Host.Press(Key.E);
        story.Host.StepSeconds(2.5);

        // At the computer in the computer room: its three questions, each answered right.
        story.NextQuestionIsCode("echo 1;");
        story.Rig.WalkTo(pc.Pc.GameObject);
        Assert.True(story.Host.StepUntil(() => story.Host.IsShown(MissionStory.TaskPanel + "/Task3"), 5), "the computer's question");
        story.TypeCode("echo 1;");
        story.Host.StepSeconds(2.1);
        Assert.Equal("Please, insert usb stick.", pc.MessageShown);

        // The answer's explanation is still up, clear of the computer's message and of the backpack.
        var panel = story.Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!.explanationPanel!;
        Assert.True(panel.IsShown);
        var covered = Scenes.ScreenShapeTests.Covered(story.Host, panel, "the computer", [ComputerScreenPrefab.CanvasName, MainPanelPrefab.CanvasName]);
        Assert.True(covered.Count == 0, string.Join("\n", covered));
        story.NextQuestionIsCode("echo 2;");
        pc.UseUsb();
        story.Host.Step(2);
        story.TypeCode("echo 2;");
        Assert.True(story.Host.StepUntil(() => pc.FilesUsable, 5), "the Files folder can be opened");
        story.NextQuestionIsCode("echo 3;");
        pc.ClickFiles();
        story.Host.Step(2);
        story.TypeCode("echo 3;");
        story.Host.StepSeconds(2.1);
        Assert.Equal("USB file successfully moved to Files folder!", pc.MessageShown);
        Assert.Equal(MissionTexts.Thanks, story.Says("Ben"));

        // Ben is in Classroom A: once the computer's screen is put away his thanks reach the student as a text.
        Assert.True(story.Host.StepUntil(() => !pc.ScreenShown, 5), "the computer's screen closed");
        story.Host.StepSeconds(0.2);
        Assert.Equal("Ben texts: \"Thank you very much!\"", story.PlayerSays());
        Assert.Equal(MissionTexts.GoBackLabel("Ben"), story.MissionLabel);
        Assert.False(story.GiveUpShown);
        Assert.Equal(Mission.DeleteFile, story.Player.Missions.Current);
    }
}
