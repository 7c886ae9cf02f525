namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// A question that never arrives (the server is down, refuses, or sends half a reply) must not leave
/// the student in front of a school with no controls: the main panel and the walking come back, and
/// the player says why.
/// </summary>
public sealed class MissingQuestionTests
{
    [Theory]
    [InlineData("", PlayerInteraction.NoQuestionLine)]
    [InlineData(ScriptedFormClient.NoReply, PlayerInteraction.NoQuestionLine)]
    [InlineData("Please log in first.", PlayerInteraction.SessionEndedLine)]
    [InlineData("Which prints 1?.|.a.|.b", PlayerInteraction.NoQuestionLine)]
    public void Accepted_homework_whose_question_never_comes_gives_the_controls_back_and_costs_no_mood(string reply, string line)
    {
        var story = MissionStory.Start();
        story.Server.Enqueue("getquestion.php", reply);
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.Host.StepSeconds(PlayerInteraction.SecondTextDelay + 5.1);
        story.PressB();
        story.Host.StepSeconds(0.5);

        Assert.False(story.Host.IsShown("TasksCanvas"));
        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.Equal(line, story.PlayerSays());
        Assert.Equal(0, story.Player.mission);
        Assert.False(story.Player.doingTask);

        // The student walks on once he has said it, and Clara's mood was never touched.
        story.Host.StepSeconds(3.5);
        AssertWalksAway(story, "Clara");
        story.Host.StepSeconds(3);
        Assert.Empty(story.StoredMoods());
        Assert.Equal(0, story.Mood("Clara").moodNow);

        // Back with her, she asks for homework again.
        story.NextQuestionIsMultipleChoice();
        story.Rig.WalkTo(story.Classmate("Clara"));
        story.Host.StepSeconds(PlayerInteraction.SecondTextDelay + 5.1);
        story.PressB();
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1"));
    }

    [Fact]
    public void The_computer_without_a_question_gives_the_controls_back()
    {
        var story = MissionStory.Start();
        story.Server.Enqueue("getquestion.php", "");
        story.Rig.WalkTo(story.Host.Get("School/PcArea"));
        story.Host.StepSeconds(0.5);

        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.Equal(PlayerInteraction.NoQuestionLine, story.PlayerSays());
        story.Host.StepSeconds(3.5);
        var before = story.Rig.Player.Position2D;
        story.Host.Hold(Key.Down);
        story.Host.StepSeconds(0.5);
        story.Host.ReleaseAllKeys();
        Assert.NotEqual(before, story.Rig.Player.Position2D);
    }

    [Theory]
    [InlineData(ScriptedFormClient.NoReply, PlayerInteraction.NoQuestionLine)]
    [InlineData("Please log in first.", PlayerInteraction.SessionEndedLine)]
    public void The_phone_without_a_question_stays_closed_and_the_student_says_why(string reply, string line)
    {
        var story = MissionStory.Start();
        story.Host.Services.SessionPlayer = "ada";
        story.Server.Enqueue("getquestion.php", reply);
        story.Host.Press(Key.P);
        story.Host.Step(2);

        Assert.False(story.Host.IsShown(PhonePrefab.CanvasName));
        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.Equal(line, story.PlayerSays());

        // The menu then opens where the student can go on: the login form once the login has run out.
        story.Host.Press(Key.Q);
        story.Host.Step(2);
        Assert.Equal(SceneNames.Menu, story.Host.Scene.Name);
        Assert.Equal(line == PlayerInteraction.SessionEndedLine ? "Login" : "Start", Account.MenuFixture.ShownPanels(story.Host));
    }

    private static void AssertWalksAway(MissionStory story, string classmate)
    {
        var before = story.Rig.Player.Position2D;
        story.StepBackFrom(classmate);
        Assert.NotEqual(before, story.Rig.Player.Position2D);
    }
}
