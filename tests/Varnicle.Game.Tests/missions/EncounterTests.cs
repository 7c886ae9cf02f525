/*
 * Plays meetings with classmates through MissionStory, with the random draws scripted so that the
 * wanted mission comes up. The first request of a visit is homework, so the stories get past one
 * request before the drawn mission is heard. The timing tests step the host's clock and compare
 * what the bubble shows with the expected reading time.
 */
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
        // Missions(4) makes the drawn request a number hunt, and the second script feeds each of
        // the three picks in turn, so the result can't hang on a lucky draw.
        var story = MissionStory.Start(new RangeRandom().Missions(4).On(0, 3, pick));
        // Anna now shares the asker's first name and Ben is the asker himself, which leaves Emma
        // as the only valid choice whichever pick is drawn.
        story.Mood("Anna").info.firstName = "Ben";
        story.Player.classmates.RemoveAll(c => c.Name is not "Anna" and not "Ben" and not "Emma");
        story.HearRequest("Clara");
        story.Refuse();

        story.HearRequest("Ben");
        Assert.Equal("If you don't have it please get it first. ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Ben"));
        Assert.Equal("Emma", story.Player.randomClassmate?.Name);
        story.PressB();
        Assert.Equal("Help Emma until happy, to get Emma's number for Ben.", story.MissionLabel);
    }

    [Fact]
    public void Without_a_classmate_of_another_first_name_no_number_hunt_is_offered()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4).On(1, 5, 4));
        story.Mood("Anna").info.firstName = "Ben";
        // Only the asker and his namesake remain, so the hunt has nobody to look for and another
        // mission must take its place.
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
        // Set before the request is accepted, so Anna already counts as a contact when she is met.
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
    public void A_later_line_keeps_the_bubble_until_it_is_read_and_an_earlier_lines_end_only_frees_the_walk()
    {
        var story = MissionStory.Start();
        var player = story.Player;
        // The walk is stopped first, so that finding it free later shows that a line's end
        // released it.
        player.StopPlayerMovement();
        player.StartSequence(player.PlayerTalk("First line.", 2, true));
        story.Host.StepSeconds(1);
        player.StartSequence(player.PlayerTalk("Second line.", 2, false));

        // "Second line." types for 0.6 s, then is read for 1.5 s + 12 × 40 ms: up until 3.58 s.
        story.Host.StepSeconds(1.05);
        Assert.False(story.Rig.Movement.pausePlayer);
        Assert.Equal("Second line.", story.PlayerSays());
        story.Host.StepSeconds(1.45);
        Assert.Equal("Second line.", story.PlayerSays());
        story.Host.StepSeconds(0.15);
        Assert.Equal("", story.PlayerSays());
    }

    [Theory]
    [InlineData(1, "A", "Sorry, I can't do it right now.")]
    [InlineData(0, "A", "Sorry, I can't do it right now.")]
    [InlineData(2, "A", "Sorry, I can't do it right now.")]
    [InlineData(1, "B", "Of course, I'll do it!")]
    public void Every_line_stays_whole_for_its_reading_time_after_its_typing(int readingSpeed, string key, string line)
    {
        var story = MissionStory.Start();
        var settings = GameSettings.Of(story.Host.Services);
        settings.ReadingSpeed = readingSpeed;
        // Holds back the server's answers, so that no question can arrive after B and disturb the
        // line being timed.
        story.Server.HoldReplies = true;
        story.HearRequest("Clara");
        story.Host.Press(key == "A" ? Key.A : Key.B);

        Assert.True(story.Host.StepUntil(() => story.PlayerSays() == line && story.TypedOut("Player"), 10), "the line was typed out");
        // Timing starts when the last letter is in, so the typing time doesn't count as reading
        // time.
        double typed = story.Host.Scene.Time.SinceStart;
        Assert.True(story.Host.StepUntil(() => story.PlayerSays() != line, 15), "the line went");
        double whole = story.Host.Scene.Time.SinceStart - typed;

        // The refusal has 31 characters, which gives 1.5 + 1.24 = 2.74 s before the factor; the
        // acceptance has 22, which gives 2.38 s. The factor is read after the reading speed was
        // set, so it follows the case under test.
        double reading = (1.5 + (0.04 * line.Length)) * settings.LineTimeFactor;
        Assert.InRange(whole, reading - 0.05, reading + 0.1);
    }

    [Fact]
    public void The_second_text_of_a_request_comes_once_the_first_is_read_even_after_walking_away()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.HearRequest("Clara");
        story.Refuse();

        story.Meet("Ben");
        // The wait for the second text is counted from the meeting, so the clock is read before
        // any time passes.
        double asked = story.Host.Scene.Time.SinceStart;
        story.Host.StepSeconds(1);
        story.Rig.Movement.pausePlayer = false;
        story.StepBackFrom("Ben");
        Assert.Equal("", story.Says("Ben"));

        // Says gives an empty string for the hidden bubble, so the text object is read directly to
        // see the second text arrive while the student is away.
        string benText = MissionStory.ClassmatePath("Ben") + "/ChatBubble/Text";
        Assert.True(story.Host.StepUntil(() => story.Host.TextOf(benText) == "('Press B'  to do it or  'Press A'  to ignore)", 12));
        double second = PlayerInteraction.SecondTextAfter(MissionTexts.PhoneRequest, GameSettings.Of(story.Host.Services));
        Assert.InRange(story.Host.Scene.Time.SinceStart - asked, second - 0.05, second + 0.05);

        // The first B finishes the typing of the hidden bubble, the second accepts.
        story.PressB();
        Assert.False(story.Player.doingTask);
        story.PressB();
        Assert.True(story.Player.doingTask, "the request was open once its second text was in");
        Assert.Equal("Sneak into principal's office and get the phone", story.MissionLabel);
    }
}
