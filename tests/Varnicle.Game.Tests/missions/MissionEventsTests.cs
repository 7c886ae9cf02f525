/*
 * Subscribes to the Ended and Changed events of the player's missions, plays short stories through
 * MissionStory and compares what was heard. The first test runs four stories to their end and
 * checks outcomes, order and the state seen from inside the handler. The second follows a file
 * move into the deletion that replaces it.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// What a component that follows the missions hears: each mission's end once, with its outcome,
/// after the state has moved on, and every change of the state as it happens.
/// </summary>
public sealed class MissionEventsTests
{
    /// <summary>
    /// The string picks a case in the test's switch, the array is the exact order of ends. Stories
    /// with a drawn mission begin with "Homework Refused", because AcceptDrawnRequest gets past a
    /// first homework request by refusing it.
    /// </summary>
    public static TheoryData<string, string[]> Stories => new()
    {
        { "homework right", ["Homework Succeeded"] },
        { "homework refused", ["Homework Refused"] },
        { "phone fetch given up", ["Homework Refused", "FetchPhone GivenUp"] },
        { "phone fetch failed at the door", ["Homework Refused", "FetchPhone Failed"] },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void Each_mission_end_is_heard_once_with_its_outcome_after_the_state_moved_on(string play, string[] expected)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        var ends = new List<string>();
        var stateAtEnd = new List<Mission>();
        story.Player.Missions.Ended += e =>
        {
            ends.Add(e.Mission + " " + e.Outcome);
            // The state is sampled inside the handler, as a check after the story could not tell
            // whether it moved on before or after the event.
            stateAtEnd.Add(story.Player.Missions.Current);
        };

        switch (play)
        {
            case "homework right":
                story.NextQuestionIsMultipleChoice();
                story.HearRequest("Clara");
                story.PressB();
                story.ClickAnswer("d");
                break;
            case "homework refused":
                story.HearRequest("Clara");
                story.Refuse();
                break;
            case "phone fetch given up":
                story.AcceptDrawnRequest("Ben");
                story.Host.StepSeconds(2.1);
                story.Host.Click("MainCanvas/EndMission");
                break;
            case "phone fetch failed at the door":
                story.AcceptDrawnRequest("Ben");
                story.Search("Bookshelf_A");
                story.WalkUpToPrincipalDoor();
                story.NextQuestionIsCode("echo $key;");
                story.UseItem(BackpackManager.KeyItem);
                story.Host.StepSeconds(1.3);
                // The capital K makes the answer wrong, which fails the fetch.
                story.TypeCode("echo $Key;");
                break;
        }

        // Twelve seconds let delayed reactions play out, so an end raised twice would show up as
        // an extra entry.
        story.Host.StepSeconds(12);
        Assert.Equal(expected, ends);
        Assert.All(stateAtEnd, m => Assert.Equal(Mission.None, m));
        Assert.Equal(Mission.None, story.Player.Missions.Current);
    }

    [Fact]
    public void A_file_move_is_followed_by_its_deletion_in_one_change_heard_by_subscribers()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(5));
        var changes = new List<(Mission, Mission)>();
        story.Player.Missions.Changed += c => changes.Add((c.Before.Current, c.After.Current));
        story.AcceptDrawnRequest("Ben");
        // The refused homework accounts for the first two changes; only the third belongs to the
        // drawn mission.
        Assert.Equal([(Mission.None, Mission.Homework), (Mission.Homework, Mission.None), (Mission.None, Mission.MoveFile)], changes);

        changes.Clear();
        // Starts the success sequence directly, skipping the computer and its questions.
        story.Player.StartSequence(story.Player.AfterTaskAction(true, 0));
        story.Host.StepSeconds(2.1);
        // A single entry proves that no Mission.None is announced between move and deletion.
        Assert.Equal([(Mission.MoveFile, Mission.DeleteFile)], changes);
        Assert.Equal(DeleteFileStep.NotYet, story.Player.Missions.Step);
    }
}
