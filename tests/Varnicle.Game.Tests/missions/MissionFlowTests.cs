/*
 * Runs complete missions on the scripted server and checks speech, moods, panels and stored values
 * at set moments. RangeRandom fixes the draw: 2 fetches the phone, 3 the grades, 4 hunts for a
 * number. AcceptDrawnRequest leads to the drawn mission, and a question is queued before the
 * action that asks for it. Time moves only when the host is stepped, so the order and length of
 * the steps are part of each check.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>Whole missions as a student plays them in the school, from the request to the classmate's reaction.</summary>
public sealed class MissionFlowTests
{
    [Fact]
    public void Homework_answered_right_makes_the_classmate_thank_and_happier()
    {
        var story = MissionStory.Start();
        story.NextQuestionIsMultipleChoice();
        story.HearRequest("Clara");
        story.PressB();
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1"));
        Assert.Equal("Which prints 1?", story.Host.TextOf(MissionStory.TaskPanel + "/Task1/QuestionText"));
        Assert.False(story.Host.IsShown(MissionStory.TaskPanel + "/Task1/Back"));

        story.ClickAnswer("d");
        // Single also proves that the answer was reported only once.
        Assert.Equal("qright", story.Reports().Single().Field("idResult"));
        story.Host.StepSeconds(2.1);
        Assert.False(story.Host.IsShown("TasksCanvas"));
        Assert.True(story.Host.IsShown("MainCanvas"));
        Assert.Equal("Thank you very much!", story.Says("Clara"));
        // The student is held while the thanks begin and is free again two seconds later.
        Assert.True(story.Rig.Movement.pausePlayer);

        story.Host.StepSeconds(2);
        Assert.False(story.Rig.Movement.pausePlayer);
        // Two seconds have already passed, so only the rest of the reading time is stepped, plus
        // 0.05 to get past its end. With a reading time of 3 s this is 1.05 s.
        story.Host.StepSeconds(story.Readable("Thank you very much!", 2) - 2 + 0.05);
        Assert.Equal("", story.Says("Clara"));
        // Completes four seconds since the thanks were first checked: with a reading time of 3 s,
        // 2 + 1.05 + 0.95.
        story.Host.StepSeconds(4 - story.Readable("Thank you very much!", 2) - 0.05);
        Assert.Equal(1, story.Mood("Clara").moodNow);
        Assert.True(story.Mood("Clara").firstHappyFace);
        // Clara is npc3, and one entry means the mood was stored once.
        Assert.Equal(["npc3=1"], story.StoredMoods());
        Assert.Equal(0, story.Player.mission);
        Assert.False(story.Player.doingTask);
    }

    [Fact]
    public void Homework_typed_wrong_makes_the_classmate_complain_and_sadder()
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(1));
        story.NextQuestionIsCode("echo 'hi';");
        story.HearRequest("Clara");
        story.PressB();
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task3"));

        // Only the case of one letter differs from the expected code, and that is enough to be
        // wrong.
        story.TypeCode("echo 'Hi';");
        Assert.Equal("qwrong", story.Reports().Single().Field("idResult"));

        // The cross stays in view for two seconds; then the screen closes and she complains.
        story.Host.StepSeconds(1.9);
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task3/Wrong"));
        story.Host.StepSeconds(0.2);
        Assert.False(story.Host.IsShown("TasksCanvas"));
        Assert.Equal("Oh no! You didn't help me.", story.Says("Clara"));
        // About 4.2 seconds after the answer the mood has dropped while the complaint is still
        // readable.
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Clara").moodNow);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Clara"));
        Assert.Equal(0, story.Player.mission);
        Assert.False(story.Player.doingTask);
    }

    [Fact]
    public void Fetching_the_phone_takes_the_key_the_office_door_code_a_search_and_the_hand_over()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        story.AcceptDrawnRequest("Ben");
        Assert.Equal("Sneak into principal's office and get the phone", story.MissionLabel);

        // The key lies in classroom A's bookshelf.
        story.Search("Bookshelf_A");
        Assert.Equal("You've found the key!", story.PlayerSays());

        story.WalkUpToPrincipalDoor();
        Assert.Equal("The door is locked. I need a key!", story.PlayerSays());
        // Using the key triggers the request for a question, so the reply has to be queued first.
        story.NextQuestionIsCode("echo $key;");
        story.UseItem(BackpackManager.KeyItem);
        story.Host.StepSeconds(1.3);
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task3"));
        // The door asks for a "qprint" question, and asks for it once.
        Assert.Equal(["qprint"], story.QuestionsAsked());

        story.TypeCode("echo $key;");

        story.Host.StepSeconds(2.1);
        Assert.Equal("PrincipalOffice", story.Rig.ActiveArea);
        Assert.True(story.Host.IsShown("MainCanvas"));
        story.Host.StepSeconds(0.8);
        // Entering the office makes Ben ask from afar, and so does leaving it further down.
        Assert.Equal("Hey, did you find it?", story.Says("Ben"));

        story.Search("PrincipalDesk");
        Assert.Equal("You've found the phone!", story.PlayerSays());
        Assert.True(story.Rig.WalkThrough(story.Rig.Door("Exit_PrincipalOffice")));
        story.Host.StepSeconds(1.5);
        Assert.Equal("Hey, did you find it?", story.Says("Ben"));

        story.Meet("Ben");
        Assert.Equal("", story.Says("Ben"));
        Assert.Equal("Yes, I have it. Wait to give it to you...", story.PlayerSays());
        story.Host.StepSeconds(3);
        story.UseItem(BackpackManager.PhoneItem);
        // Handing the phone over must also take it out of the backpack.
        Assert.False(story.Rig.Backpack.isBackpackItems[BackpackManager.PhoneItem]);
        story.Host.StepSeconds(1.3);
        Assert.Equal("Thank you very much!", story.Says("Ben"));
        story.Host.StepSeconds(story.Readable("Thank you very much!", 2) + 0.05);
        Assert.Equal("", story.Says("Ben"));
        story.Host.StepSeconds(4.1 - story.Readable("Thank you very much!", 2) - 0.05);
        Assert.Equal(1, story.Mood("Ben").moodNow);
        // Last is used because the homework refused on the way to this mission stored a mood
        // earlier.
        Assert.Equal("npc2=1", story.StoredMoods().Last());

        // The mission is over: doors no longer make Ben ask after it.
        Assert.Equal(0, story.Player.mission);
        // Walks through a door once more, since during the mission that was what made Ben ask.
        Assert.True(story.Rig.WalkThrough(story.Rig.Door("Exit_ClassroomA")));
        story.Host.StepSeconds(1);
        Assert.Equal("", story.Says("Ben"));
    }

    [Fact]
    public void A_wrong_code_at_the_office_door_fails_the_fetch_and_keeps_the_student_bound_to_the_classmate()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(3));
        story.AcceptDrawnRequest("Ben");
        story.Search("Bookshelf_A");
        story.WalkUpToPrincipalDoor();
        story.NextQuestionIsCode("echo $key;");
        story.UseItem(BackpackManager.KeyItem);
        story.Host.StepSeconds(1.3);

        story.TypeCode("echo $Key;");

        story.Host.StepSeconds(2.1);
        Assert.Equal("Oh no! I can't open it.", story.PlayerSays());
        Assert.Equal("Corridor", story.Rig.ActiveArea);
        // Brackets the start of Ben's complaint: silent 5.0 seconds after the wrong code, speaking
        // at 5.2.
        story.Host.StepSeconds(2.9);
        Assert.Equal("", story.Says("Ben"));
        story.Host.StepSeconds(0.2);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        Assert.Equal(0, story.Player.mission);
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
        // The mission number is already 0, yet doingTask stays true; after a failed homework it is
        // false by this point.
        Assert.True(story.Player.doingTask);
    }

    [Fact]
    public void Leaving_the_classroom_keeps_the_item_in_the_office_and_the_classmate_waiting_for_it()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(3));
        story.AcceptDrawnRequest("Ben");
        // Confirms that accepting the mission put the grades in the office, without which the
        // later check would prove nothing.
        Assert.Contains(BackpackManager.GradesItem, story.Rig.Items.placePrincipalItems.Values);

        // With the grades still in the office, Ben waits.
        story.Rig.Movement.pausePlayer = false;
        story.StepBackFrom("Ben");
        story.Meet("Ben");
        // Waits until the student's own acceptance line has run out, so the empty bubble below
        // shows that meeting Ben again added nothing.
        story.Host.StepSeconds(story.Readable("Of course, I'll do it!", 2));
        Assert.True(story.Player.doingTask);
        Assert.Equal("", story.PlayerSays());

        // The classroom's door takes nothing out of the office: the mission can still be won.
        Assert.True(story.Rig.WalkThrough(story.Rig.Door("Exit_ClassroomA")));
        story.Host.StepSeconds(0.8);
        Assert.Equal("Hey, did you find them?", story.Says("Ben"));
        Assert.Contains(BackpackManager.GradesItem, story.Rig.Items.placePrincipalItems.Values);
        Assert.Equal(Mission.FetchGrades, story.Player.Missions.Current);
    }

    [Fact]
    public void A_number_hunt_sends_the_student_to_help_the_wanted_classmate_until_he_is_a_contact()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.AcceptDrawnRequest("Ben");
        Assert.Equal("Help Anna until happy, to get Anna's number for Ben.", story.MissionLabel);

        story.NextQuestionIsMultipleChoice();
        story.HearRequest("Anna");
        Assert.Equal("Hey, can you help me with my homework? ('Press B' to help or 'Press A' to ignore)", story.Says("Anna"));
        // The pair is the current mission and the main one: Anna's homework (1) runs inside Ben's
        // number hunt (4), which must survive it.
        Assert.Equal((1, 4), (story.Player.mission, story.Player.mainMission));
        story.PressB();
        Assert.Equal("", story.Says("Anna"));
        Assert.True(story.Host.IsShown(MissionStory.TaskPanel + "/Task1"));

        story.ClickAnswer("d");
        story.Host.StepSeconds(2.1);
        Assert.Equal("Thank you very much!", story.Says("Anna"));
        story.Host.StepSeconds(4.1);
        Assert.Equal(1, story.Mood("Anna").moodNow);
        Assert.True(story.Mood("Anna").firstHappyFace);
        Assert.Equal(0, story.Mood("Ben").moodNow);
        // Unlike a plain homework, success does not reset the mission to 0 here, as the hunt goes
        // on until the number is handed over.
        Assert.Equal((1, 4), (story.Player.mission, story.Player.mainMission));

        // Anna is a contact now: she has nothing more to ask; the phone takes over from here.
        story.StepBackFrom("Anna");
        // She has to be left and met again, because a fresh approach is what would bring a new
        // request.
        story.Meet("Anna");
        story.Host.StepSeconds(1);
        Assert.Equal("", story.Says("Anna"));
        Assert.Equal("Give Anna's number to Ben: phone (P), Contacts, Anna.", story.MissionLabel);
    }

    [Fact]
    public void A_wrong_answer_for_the_wanted_classmate_ends_the_hunt_with_both_complaining()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.AcceptDrawnRequest("Ben");
        story.NextQuestionIsMultipleChoice();
        story.HearRequest("Anna");
        story.PressB();

        story.ClickAnswer("a");
        story.Host.StepSeconds(2.1);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Anna"));
        story.Host.StepSeconds(story.Readable("Oh no! You didn't help me.", 2.1));
        Assert.Equal("", story.Says("Anna"));
        Assert.Equal(-1, story.Mood("Anna").moodNow);
        // The mission is cleared before Ben has complained; his reaction follows within the next
        // four seconds.
        Assert.Equal(0, story.Player.mission);
        story.Host.StepSeconds(4);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
        Assert.Equal((0, 0), (story.Player.mission, story.Player.mainMission));
        // The wanted classmate must be forgotten along with the hunt.
        Assert.Null(story.Player.randomClassmate);
        // In order: Clara's refused homework, Anna's wrong answer, then Ben's lost hunt, each
        // stored once.
        Assert.Equal(["npc3=-1", "npc1=-1", "npc2=-1"], story.StoredMoods());
    }

    [Fact]
    public void Giving_up_a_number_hunt_after_helping_the_wanted_classmate_makes_only_the_asker_complain_once()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        story.AcceptDrawnRequest("Ben");
        story.NextQuestionIsMultipleChoice();
        story.HearRequest("Anna");
        story.PressB();
        story.ClickAnswer("d");
        // Covers the 2.1 seconds until the thanks and the 4.1 until Anna's mood has risen.
        story.Host.StepSeconds(6.2);
        Assert.Equal(1, story.Mood("Anna").moodNow);
        Assert.True(story.GiveUpShown);

        story.Host.Press(Key.X);
        story.Host.StepSeconds(0.1);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        Assert.Equal("", story.Says("Anna"));
        // Long enough for a second complaint to lower a mood again: Ben must stop at -1 and Anna
        // keep her 1.
        story.Host.StepSeconds(8);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
        Assert.Equal(1, story.Mood("Anna").moodNow);
        Assert.Equal((0, 0), (story.Player.mission, story.Player.mainMission));
    }
}
