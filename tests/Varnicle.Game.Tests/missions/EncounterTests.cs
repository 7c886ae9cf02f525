namespace Varnicle.Game.Tests.Missions;

/// <summary>Stories of who a number hunt picks, who speaks up, and how long the player's lines stay.</summary>
public sealed class EncounterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_number_hunt_never_picks_a_classmate_with_the_askers_first_name(int pick)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4).On(0, 3, pick));
        story.Mood("Anna").info.firstName = "Ben";
        story.Player.classmates.RemoveAll(c => c.Name is not "Anna" and not "Ben" and not "Emma");
        story.HearRequest("Clara");
        story.Refuse();

        story.HearRequest("Ben");
        Assert.Equal("If you don't have it please get it first. ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Ben"));
        Assert.Equal("Emma", story.Player.randomClassmate?.Name);
        story.PressB();
        Assert.Equal("Find Emma's phone number.", story.MissionLabel);
    }

    [Fact]
    public void Without_a_classmate_of_another_first_name_no_number_hunt_is_offered()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4).On(1, 5, 4));
        story.Mood("Anna").info.firstName = "Ben";
        story.Player.classmates.RemoveAll(c => c.Name is not "Anna" and not "Ben");
        story.HearRequest("Clara");
        story.Refuse();

        story.HearRequest("Ben");
        Assert.NotEqual(4, story.Player.mission);
        Assert.Equal(0, story.Player.mainMission);
        Assert.Null(story.Player.randomClassmate);
        Assert.Equal("Find the usb stick first, of course. ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Ben"));
    }

    [Fact]
    public void A_wanted_classmate_who_is_already_a_contact_says_nothing_when_met()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.Mood("Anna").firstHappyFace = true;
        story.AcceptDrawnRequest("Ben");
        story.Host.StepSeconds(2.1);

        story.Meet("Anna");
        story.Host.StepSeconds(2);
        Assert.Equal("", story.Says("Anna"));
        Assert.Equal((4, 4), (story.Player.mission, story.Player.mainMission));
        Assert.False(story.Rig.Movement.pausePlayer);

        // Leaving him lets the hunt forget him; the contacts screen keeps its own reference.
        story.StepBackFrom("Anna");
        Assert.Null(story.Player.randomClassmate);
    }

    [Fact]
    public void Each_player_line_hides_the_bubble_at_the_end_of_its_own_wait()
    {
        var story = MissionStory.Start();
        var player = story.Player;
        player.StopPlayerMovement();
        player.StartSequence(player.PlayerTalk("First line.", 2, true));
        story.Host.StepSeconds(1);
        player.StartSequence(player.PlayerTalk("Second line.", 2, false));

        story.Host.StepSeconds(0.95);
        Assert.Equal("Second line.", story.PlayerSays());
        Assert.True(story.Rig.Movement.pausePlayer);
        story.Host.StepSeconds(0.1);
        Assert.Equal("", story.PlayerSays());
        Assert.False(story.Rig.Movement.pausePlayer);

        // The second line's own end hides a bubble that is already hidden and frees nobody.
        player.StopPlayerMovement();
        story.Host.StepSeconds(1.1);
        Assert.True(story.Rig.Movement.pausePlayer);
    }

    [Fact]
    public void The_second_text_of_a_request_comes_six_seconds_after_the_first_even_after_walking_away()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.HearRequest("Clara");
        story.Refuse();

        story.Meet("Ben");
        double asked = story.Host.Scene.Time.SinceStart;
        story.Host.StepSeconds(1);
        story.Rig.Movement.pausePlayer = false;
        story.StepBackFrom("Ben");
        Assert.Equal("", story.Says("Ben"));

        string benText = MissionStory.ClassmatePath("Ben") + "/ChatBubble/Text";
        Assert.True(story.Host.StepUntil(() => story.Host.TextOf(benText) == "('Press B'  to do it or  'Press A'  to ignore)", 8));
        Assert.InRange(story.Host.Scene.Time.SinceStart - asked, PlayerInteraction.SecondTextDelay - 0.05, PlayerInteraction.SecondTextDelay + 0.05);

        // The first B finishes the typing of the hidden bubble, the second accepts.
        story.PressB();
        Assert.False(story.Player.doingTask);
        story.PressB();
        Assert.True(story.Player.doingTask, "the request was open once its second text was in");
        Assert.Equal("Sneak into principal's office and get the phone", story.MissionLabel);
    }
}
