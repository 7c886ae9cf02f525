/*
 * Checks what follows once a task is over by starting the player's outcome sequences directly,
 * without playing the task itself. The mission tests first bring a MissionStory to an accepted
 * request, then start a sequence and step time, reading bubbles, moods and mission numbers between
 * the steps. Many waits run slightly past a whole number of seconds, such as 2.1, so that a check
 * falls just after a change and not on its frame. Changing a delay in the game therefore means
 * changing the matching waits here.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>Stories of how a mission ends: thanks or complaint, the mood a step later, and the mission state after.</summary>
public sealed class OutcomeTests
{
    /// <summary>Clara's homework is accepted; its question is held back, so the outcome comes from the story.</summary>
    private static MissionStory HomeworkAccepted()
    {
        var story = MissionStory.Start();
        story.Server.HoldReplies = true;
        story.HearRequest("Clara");
        story.PressB();
        return story;
    }

    /// <summary>
    /// For 4 seconds the story stops 0.05 s short, finds silence, and then needs the next four
    /// frames to cover the rest. For 0 one frame must be enough. The check right after the start
    /// shows that even with no delay the complaint is not spoken at once.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(0f)]
    public void A_complaint_comes_after_the_given_time_and_with_none_in_the_next_frame(float time)
    {
        var story = HomeworkAccepted();
        story.Player.StartSequence(story.Player.AfterTaskAction(false, time));
        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.Equal("", story.Says("Clara"));
        story.Host.StepSeconds(time - 0.05);
        Assert.Equal("", story.Says("Clara"));
        story.Host.Step(time == 0 ? 1 : 4);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Clara"));
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Clara").moodNow);
        Assert.Equal((0, false), (story.Player.mission, story.Player.doingTask));
    }

    /// <summary>
    /// Opens the task screen and stops the player by hand, as a practice task would leave them. The
    /// screen and the pause are checked with no step in between, so the sequence must undo both
    /// before its first wait. The 3 seconds after that would reveal a late complaint or mood
    /// change.
    /// </summary>
    [Fact]
    public void A_wrong_practice_answer_without_a_mission_closes_the_task_screen_and_nobody_speaks()
    {
        var story = MissionStory.Start();
        story.Host.Get("TasksCanvas").SetActive(true);
        story.Player.StopPlayerMovement();

        story.Player.StartSequence(story.Player.AfterTaskAction(false, 0));
        Assert.False(story.Host.IsShown("TasksCanvas"));
        Assert.False(story.Rig.Movement.pausePlayer);
        story.Host.StepSeconds(3);
        Assert.Empty(story.StoredMoods());
        Assert.All(new[] { "Anna", "Ben", "Clara", "David", "Emma", "Felix" }, n => Assert.Equal("", story.Says(n)));
    }

    /// <summary>
    /// Two equal entries are expected: one from SetMood(3) and one from the thanks, which would go
    /// above 3 but stays there. A single entry would mean the thanks skipped the store because the
    /// mood did not change.
    /// </summary>
    [Fact]
    public void Thanks_at_the_happiest_mood_keep_it_and_still_store_it()
    {
        var story = HomeworkAccepted();
        story.Mood("Clara").SetMood(3);
        story.Player.StartSequence(story.Player.AfterTaskAction(true, 0));
        story.Host.StepSeconds(4.1);
        Assert.Equal(3, story.Mood("Clara").moodNow);

        // The second store goes out once the server has answered the first.
        story.Server.ReleaseAll();
        story.Host.Step(2);
        Assert.Equal(["npc3=3", "npc3=3"], story.StoredMoods());
    }

    /// <summary>
    /// Ben's hunt is main mission 4 and Anna's homework is mission 1 inside it. ClassmateMood waits
    /// about two seconds and picks its classmate only afterwards. If mission is still 1 by then,
    /// Anna drops to -1 and the hunt stays at 4; if it has become 0, Ben drops and the hunt ends
    /// too.
    /// </summary>
    [Theory]
    [InlineData(true, "Anna")]
    [InlineData(false, "Ben")]
    public void A_mood_drop_during_the_hunts_homework_lands_on_whoever_it_is_about_when_it_wakes(bool stillInHomework, string sadder)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.AcceptDrawnRequest("Ben");
        // Held only from here, so the requests before it are answered as usual, while Anna's
        // question stays open and the homework cannot finish by itself.
        story.Server.HoldReplies = true;
        story.HearRequest("Anna");
        story.PressB();
        Assert.Equal((1, 4), (story.Player.mission, story.Player.mainMission));

        story.Player.StartSequence(story.Player.ClassmateMood(-1));
        if (!stillInHomework)
        {
            story.Player.mission = 0;
        }

        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood(sadder).moodNow);
        Assert.Equal(0, story.Mood(sadder == "Anna" ? "Ben" : "Anna").moodNow);
        Assert.Equal(0, story.Player.mission);
        Assert.Equal(stillInHomework ? 4 : 0, story.Player.mainMission);
    }

    /// <summary>
    /// Follows the mission numbers through both halves. Thanks for mission 5 turn it into 7,
    /// leaving David's zone brings part 1, and coming back brings part 2 with the request. The
    /// second thanks set both numbers to 0, and David's mood has gone from 0 to 1 to 2.
    /// </summary>
    [Fact]
    public void A_moved_file_leads_to_the_classmate_changing_his_mind_and_asking_for_its_deletion()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(5));
        story.AcceptDrawnRequest("David");
        story.Host.StepSeconds(2.1);

        // The school computer's last step hands the outcome over with its own screen up.
        story.Host.Get("MainCanvas").SetActive(false);
        story.Player.StartSequence(story.Player.AfterTaskAction(true, 0));
        Assert.False(story.Host.IsShown("MainCanvas"));
        Assert.Equal("Thank you very much!", story.Says("David"));
        story.Host.StepSeconds(2.1);
        Assert.Equal(7, story.Player.mission);
        Assert.Equal("Thank you very much!", story.Says("David"));
        // The story hid the panel, so it has to show it again: StepBackFrom walks with a key,
        // which does nothing while the panel is hidden, and the mission label would read as "".
        story.Host.Get("MainCanvas").SetActive(true);
        story.Host.StepSeconds(2);
        Assert.Equal(1, story.Mood("David").moodNow);

        story.StepBackFrom("David");
        story.Host.StepSeconds(1.1);
        Assert.Equal("Well... I changed my mind, this file is pretty important for me.", story.Says("David"));
        Assert.Equal(1, story.Player.missionPart);

        story.Meet("David");
        Assert.Equal("Would you mind deleting it from the computer? ('Press B'  to do it or  'Press A'  to ignore)", story.Says("David"));
        Assert.Equal(2, story.Player.missionPart);
        // Gives the request time to reach its end before the answer, as HearRequest does.
        story.Host.StepSeconds(5);
        story.PressB();
        Assert.Equal("Delete the file from the computer.", story.MissionLabel);
        Assert.True(story.Player.doingTask);

        story.Player.StartSequence(story.Player.AfterTaskAction(true, 0));
        story.Host.StepSeconds(2.1);
        Assert.Equal((0, 0), (story.Player.mission, story.Player.missionPart));
        Assert.Equal("Thank you very much!", story.Says("David"));
        story.Host.StepSeconds(2);
        Assert.Equal(2, story.Mood("David").moodNow);
    }

    /// <summary>
    /// Ben's thanks turn mission 4 into 6, which is Anna's complaint. The phone stays locked from
    /// then until the player agrees to delete the number. Each classmate ends at mood 1, so the
    /// second thanks must reach Anna and leave Ben alone.
    /// </summary>
    [Fact]
    public void Handing_over_a_number_thanks_the_asker_then_the_other_classmate_wants_it_deleted()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.Mood("Anna").firstHappyFace = true;
        story.AcceptDrawnRequest("Ben");
        story.Host.StepSeconds(2.1);

        // The contacts screen starts this when the student taps Anna's entry.
        var anna = story.Classmate("Anna");
        story.Player.StartSequence(story.Player.CompleteMission4(anna));
        Assert.Equal("Thank you very much!", story.Says("Ben"));
        // The line stays for 2 seconds or its reading time, whichever is longer, so the wait is
        // worked out from the text. The extra 0.05 s puts the check just after the bubble closes.
        story.Host.StepSeconds(story.Readable("Thank you very much!", 2) + 0.05);
        Assert.Equal("", story.Says("Ben"));
        Assert.Equal((6, 0), (story.Player.mission, story.Player.mainMission));
        Assert.False(story.PhoneUsable);
        story.Host.StepSeconds(2);
        Assert.Equal(1, story.Mood("Ben").moodNow);
        story.Host.StepSeconds(2);
        Assert.Equal("Hey, it wasn't cool to give my number.", story.Says("Anna"));
        Assert.Equal("Go and talk to Anna.", story.MissionLabel);

        story.Meet("Anna");
        story.Host.StepSeconds(1.1);
        Assert.Equal("Please delete my number from your phone! ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Anna"));
        Assert.Equal("Delete your classmate's number from your phone.", story.MissionLabel);
        story.Host.StepSeconds(5);
        story.PressB();
        Assert.True(story.PhoneUsable);
        Assert.True(story.Player.doingTask);

        story.Player.StartSequence(story.Player.CompleteMission6());
        Assert.Equal("Thank you very much!", story.Says("Anna"));
        story.Host.StepSeconds(story.Readable("Thank you very much!", 2) + 0.05);
        Assert.Equal("", story.Says("Anna"));
        Assert.Equal((0, false), (story.Player.mission, story.Player.doingTask));
        story.Host.StepSeconds(2);
        Assert.Equal(1, story.Mood("Anna").moodNow);
        Assert.Equal(1, story.Mood("Ben").moodNow);
    }
}
