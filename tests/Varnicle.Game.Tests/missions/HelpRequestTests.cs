/*
 * Drives a classmate's request from meeting to acceptance, refusal or giving up, and checks the
 * bubbles, the mission fields, the label, the phone button and the stored moods after each key.
 * Homework takes turns with missions from the scripted draw and comes first, so many stories
 * refuse Clara before they hear the request they are about. Several checks depend on elapsed time:
 * a request's second text, the mood change after a refusal and the end of a spoken line all come
 * after a delay.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>Stories of a classmate asking for help and the student answering with A or B.</summary>
public sealed class HelpRequestTests
{
    private const string Homework = "Hey, can you help me with my homework? ('Press B' to help or 'Press A' to ignore)";
    private const string DoItOrIgnore = "('Press B'  to do it or  'Press A'  to ignore)";

    [Fact]
    public void The_first_request_is_homework_and_then_homework_and_the_draw_take_turns()
    {
        // Only every second request uses a draw: Clara and Emma ask for homework, Ben gets the 3
        // and David the 5.
        var story = MissionStory.Start(new RangeRandom().Missions(3, 5));

        story.HearRequest("Clara");
        Assert.Equal(Homework, story.Says("Clara"));
        Assert.Equal(1, story.Player.mission);
        story.PressA();
        Assert.Equal("Sorry, I can't do it right now.", story.PlayerSays());
        Assert.Equal("", story.Says("Clara"));
        // Lets the mood change that follows a refusal after 2 s pass before the next classmate is
        // met.
        story.Host.StepSeconds(2.1);

        story.HearRequest("Ben");
        Assert.Equal(DoItOrIgnore, story.Says("Ben"));
        Assert.Equal(3, story.Player.mission);
        story.Refuse();

        story.HearRequest("Emma");
        Assert.Equal(Homework, story.Says("Emma"));
        story.Refuse();

        story.HearRequest("David");
        Assert.Equal(5, story.Player.mission);
        Assert.Equal("Find the usb stick first, of course. ('Press B'  to do it or  'Press A'  to ignore)", story.Says("David"));
    }

    [Theory]
    [InlineData(2, "HELP! My phone is in the principal's office, can you sneak to his office and bring it to me?", DoItOrIgnore, "Sneak into principal's office and get the phone")]
    [InlineData(3, "HELP! My grades are in the principal's office, can you bring them to me before my parents come?", DoItOrIgnore, "Sneak into principal's office and get the grades")]
    [InlineData(4, "I need Anna's phone number. Can you give it to me?", "If you don't have it please get it first. ('Press B'  to do it or  'Press A'  to ignore)", "Help Anna until happy, to get Anna's number for Ben.")]
    [InlineData(5, "Hey, can you move a file from usb stick to computer's folder: Files? ", "Find the usb stick first, of course. ('Press B'  to do it or  'Press A'  to ignore)", "Move a file from usb stick to computer's folder: Files")]
    public void A_drawn_request_gives_its_second_text_once_the_first_is_read_and_its_label_on_acceptance(int drawn, string first, string second, string label)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(drawn));
        // With only Anna and Ben left, a number hunt asked for by Ben can only be after Anna,
        // which fixes the names in the expected texts.
        story.Player.classmates.RemoveAll(c => c.Name is not "Anna" and not "Ben");
        story.HearRequest("Clara");
        story.Refuse();

        story.Meet("Ben");
        story.Host.StepSeconds(1);

        // While the first text waits for its second, A and B do nothing to it, not even finish its typing.
        story.PressB();
        story.PressA();
        Assert.False(story.TypedOut(MissionStory.ClassmatePath("Ben")));
        Assert.Equal(first, story.Says("Ben"));
        double second_at = PlayerInteraction.SecondTextAfter(first, GameSettings.Of(story.Host.Services));
        Assert.True(second_at >= PlayerInteraction.SecondTextDelay);
        // Stops 0.1 s short of the change, since 1 s has passed already: if the second text were
        // due at 6 s, this steps 4.9 s to 5.9 s, and the next step reaches 6 s.
        story.Host.StepSeconds(second_at - 1.1);
        Assert.Equal(first, story.Says("Ben"));
        story.Host.StepSeconds(0.1);
        Assert.Equal(second, story.Says("Ben"));
        // The label must stay empty until the request is accepted, even with both texts heard.
        Assert.Equal("", story.MissionLabel);

        // The second text has only begun to type, so the first B completes it and the second
        // accepts.
        story.PressB();
        story.PressB();
        Assert.Equal("Of course, I'll do it!", story.PlayerSays());
        Assert.Equal(label, story.MissionLabel);
        Assert.True(story.GiveUpShown);
        Assert.True(story.Player.doingTask);
    }

    [Fact]
    public void B_on_a_request_still_typing_completes_it_and_the_second_B_accepts()
    {
        var story = MissionStory.Start();
        // Without an answer from the server no question opens, so the state right after acceptance
        // can be checked.
        story.Server.HoldReplies = true;
        story.Meet("Clara");
        // Half a second leaves the request in the middle of its typing, which the first B needs to
        // have something to complete.
        story.Host.StepSeconds(0.5);

        story.PressB();
        Assert.True(story.TypedOut(MissionStory.ClassmatePath("Clara")));
        Assert.Equal(Homework, story.Says("Clara"));
        Assert.False(story.Player.doingTask);
        // The first B must not reach the server; a question is asked for only on acceptance.
        Assert.Empty(story.QuestionsAsked());

        story.PressB();
        Assert.True(story.Player.doingTask);
        Assert.Equal("", story.Says("Clara"));
        Assert.Equal("Of course, I'll do it!", story.PlayerSays());
        Assert.Equal(["qmultiple"], story.QuestionsAsked());
        // The main panel goes as soon as homework is accepted, even though the question has not
        // arrived.
        Assert.False(story.Host.IsShown("MainCanvas"));
    }

    [Fact]
    public void Walking_away_with_a_request_open_hides_the_bubble_and_B_later_still_accepts()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");

        // The player walks on as soon as an earlier line ends.
        story.Rig.Movement.pausePlayer = false;
        story.StepBackFrom("Ben");
        Assert.Equal("", story.Says("Ben"));
        story.Host.StepSeconds(3);

        // One B is enough here, as the text was fully typed before the student left and there is
        // nothing to complete.
        story.PressB();
        Assert.True(story.Player.doingTask);
        Assert.Equal("Sneak into principal's office and get the phone", story.MissionLabel);
        // Acceptance also puts the phone in the office, so the mission can be finished although
        // the bubble was hidden.
        Assert.Contains(BackpackManager.PhoneItem, story.Rig.Items.placePrincipalItems.Values);
    }

    [Fact]
    public void B_with_the_search_prompt_shown_accepts_the_request_and_searches_in_the_same_press()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Anna");

        // Anna stands by the plant of classroom A, a hiding place with nothing in it.
        story.Rig.Movement.pausePlayer = false;
        story.Rig.StandAt(story.Rig.Spot("Plant_A"));
        // The prompt appears only after a frame has passed at the new place.
        story.Host.Step();
        Assert.True(story.Host.Get("Player/Question_mark").ActiveSelf);

        story.PressB();
        Assert.True(story.Player.doingTask);
        Assert.False(story.Host.Get("Player/Question_mark").ActiveSelf);
        // The search's result shows that the same press went on past the acceptance. What turns up
        // is the usb stick, not the phone that Anna asked for, which belongs in the office.
        Assert.Equal("You've found the usb stick!", story.PlayerSays());
        Assert.True(story.Rig.Backpack.isBackpackItems[BackpackManager.UsbItem]);
    }

    [Fact]
    public void After_a_number_hunt_request_the_phone_stays_unusable_until_A_or_B()
    {
        // Two number hunts are scripted, for Ben and for David; Emma's request between them is
        // homework and uses no draw.
        var story = MissionStory.Start(new RangeRandom().Missions(4, 4));
        story.HearRequest("Clara");
        story.Refuse();
        Assert.True(story.PhoneUsable);

        story.HearRequest("Ben");
        Assert.Equal((4, 4), (story.Player.mission, story.Player.mainMission));
        Assert.False(story.PhoneUsable);
        story.Refuse();
        Assert.True(story.PhoneUsable);
        // Refusing clears both mission fields as well as freeing the phone, so nothing of the hunt
        // is left.
        Assert.Equal((0, 0), (story.Player.mission, story.Player.mainMission));

        // Any A frees the phone control, with nothing open too.
        story.Host.Get("MainCanvas/Phone").GetComponent<Button>()!.Interactable = false;
        story.PressA();
        Assert.True(story.PhoneUsable);

        story.HearRequest("Emma");
        story.Refuse();
        story.HearRequest("David");
        Assert.False(story.PhoneUsable);
        story.PressB();
        // Acceptance frees the phone just as refusal does, and the hunt stays active with its
        // label.
        Assert.True(story.PhoneUsable);
        Assert.Equal("Help Anna until happy, to get Anna's number for David.", story.MissionLabel);
    }

    [Fact]
    public void A_request_while_a_follow_up_is_pending_keeps_it_refusing_leaves_the_part_and_the_next_is_homework()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.HearRequest("Clara");
        story.Refuse();

        // Set by hand to put a follow-up in progress without playing the missions that lead to it.
        story.Player.mission = 7;
        story.Player.missionPart = 2;
        story.HearRequest("Ben");
        // The new request must not overwrite the pending mission number, although Ben does ask.
        Assert.Equal(7, story.Player.mission);
        story.PressA();
        // Refusing resets the mission but not the part, so code that reads the part can't take a
        // zero mission to mean a zero part.
        Assert.Equal((0, 2), (story.Player.mission, story.Player.missionPart));

        story.HearRequest("Emma");
        Assert.Equal(Homework, story.Says("Emma"));
    }

    [Fact]
    public void The_label_and_the_give_up_button_are_hidden_in_every_frame_without_a_mission()
    {
        var story = MissionStory.Start();
        // Both are switched on by hand with no mission running; a single frame has to hide them
        // again.
        story.Host.Get("MainCanvas/MissionText").SetActive(true);
        story.Host.Get("MainCanvas/EndMission").SetActive(true);
        story.Host.Step();
        Assert.Equal("", story.MissionLabel);
        Assert.False(story.GiveUpShown);
    }

    [Fact]
    public void Refusing_lowers_the_mood_two_seconds_later_and_stores_it()
    {
        var story = MissionStory.Start();
        story.HearRequest("Clara");
        story.PressA();
        // The checks at 1.9 s and 2.1 s enclose the 2 s delay, so a change that comes too early
        // fails as well as one that comes too late.
        story.Host.StepSeconds(1.9);
        Assert.Equal(0, story.Mood("Clara").moodNow);
        story.Host.StepSeconds(0.2);
        Assert.Equal(-1, story.Mood("Clara").moodNow);
        Assert.Equal(["npc3=-1"], story.StoredMoods());
        Assert.Equal("Sorry, I can't do it right now.", story.PlayerSays());
        // Readable gives the line's whole time on screen. The 2.1 s already stepped are taken off,
        // so the check falls at its end, counted from the key press.
        story.Host.StepSeconds(story.Readable("Sorry, I can't do it right now.", 2) - 2.1);
        Assert.Equal("", story.PlayerSays());
    }

    [Fact]
    public void Giving_up_makes_the_classmate_complain_and_only_meeting_him_again_frees_the_student()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.AcceptDrawnRequest("Ben");
        story.Host.StepSeconds(2.1);

        story.Host.Press(Key.X);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        // The mission fields are cleared at once, but doingTask stays true until Ben is met again,
        // and that is what keeps the others silent.
        Assert.Equal((0, 0, 0), (story.Player.mission, story.Player.mainMission, story.Player.missionPart));
        Assert.False(story.GiveUpShown);
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
        // Takes the last entry, because moods stored before the giving up may come earlier in the
        // list.
        Assert.Equal("npc2=-1", story.StoredMoods().Last());
        Assert.True(story.Player.doingTask);

        story.Rig.WalkTo(story.Classmate("Emma"));
        story.Host.StepSeconds(1);
        // Emma asks nothing, although no mission is left, because the student has not been back to
        // Ben.
        Assert.Equal("", story.Says("Emma"));

        story.Rig.WalkTo(story.Classmate("Ben"));
        // Meeting Ben releases the student without a new request from him; his bubble stays empty.
        Assert.False(story.Player.doingTask);
        Assert.Equal("", story.Says("Ben"));

        story.Rig.WalkTo(story.Classmate("Emma"));
        story.Host.StepSeconds(1);
        // Only the opening words are compared; homework and the file mission both begin this way,
        // and the point is that Emma asks again.
        Assert.StartsWith("Hey, can you", story.Says("Emma"), StringComparison.Ordinal);
    }
}
