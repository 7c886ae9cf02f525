namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// Fetch missions walked from end to end in the shipped school, for every classmate: the student
/// hears the request where the classmate stands (most of them inside a room), walks out to find
/// the key, opens the office with its code question, searches the office, and walks back.
/// </summary>
public sealed class FetchWalkTests
{
    public static TheoryData<string, int> Classmates => new()
    {
        { "Anna", 2 },
        { "Ben", 3 },
        { "Clara", 2 },
        { "David", 3 },
        { "Emma", 2 },
        { "Felix", 3 },
    };

    [Theory]
    [MemberData(nameof(Classmates))]
    public void Every_classmate_gets_his_item_back_when_the_student_walks_out_of_his_room_for_it(string classmate, int mission)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(mission));
        string item = mission == 2 ? BackpackManager.PhoneItem : BackpackManager.GradesItem;

        // The visit's first request is homework: refused, so that the next one is the drawn fetch.
        string first = classmate == "Clara" ? "Anna" : "Clara";
        HearWalkingUp(story, first);
        story.Refuse();
        HearWalkingUp(story, classmate);
        story.PressB();
        Assert.Contains(item, story.Rig.Items.placePrincipalItems.Values);

        // Out of the room (or along the corridor) to wherever the key lies.
        story.Rig.WalkTo(SpotHolding(story.Rig.Items.placeSchoolItems, BackpackManager.KeyItem));
        story.Host.Press(Key.E);
        Assert.Equal("You've found the key!", story.PlayerSays());
        Assert.Contains(item, story.Rig.Items.placePrincipalItems.Values);

        story.Host.StepSeconds(2.5);
        story.Rig.WalkTo(story.Rig.Door(ChangeArea.PrincipalDoorName));
        Assert.Equal("The door is locked. I need a key!", story.PlayerSays());
        story.NextQuestionIsCode("echo $key;");
        story.UseItem(BackpackManager.KeyItem);
        story.Host.StepSeconds(1.3);
        story.TypeCode("echo $key;");
        story.Host.StepSeconds(2.1);
        Assert.Equal("PrincipalOffice", story.Rig.ActiveArea);

        story.Rig.WalkTo(SpotHolding(story.Rig.Items.placePrincipalItems, item));
        story.Host.Press(Key.E);
        Assert.Equal($"You've found the {item}!", story.PlayerSays());
        story.Host.StepSeconds(2.5);

        story.Rig.WalkTo(story.Classmate(classmate));
        Assert.Equal(mission == 2 ? "Yes, I have it. Wait to give it to you..." : "Yes, I have them. Wait to give it to you...", story.PlayerSays());
        story.Host.StepSeconds(3);
        story.UseItem(item);
        story.Host.StepSeconds(1.3);
        Assert.Equal("Thank you very much!", story.Says(classmate));
        story.Host.StepSeconds(4.1);
        Assert.Equal(1, story.Mood(classmate).moodNow);
        Assert.Equal(0, story.Player.mission);
    }

    [Fact]
    public void What_the_student_leaves_in_the_office_is_gone_once_he_walks_out_of_it()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(3));
        HearWalkingUp(story, "Clara");
        story.Refuse();
        HearWalkingUp(story, "Ben");
        story.PressB();

        story.Rig.WalkTo(SpotHolding(story.Rig.Items.placeSchoolItems, BackpackManager.KeyItem));
        story.Host.Press(Key.E);
        story.Host.StepSeconds(2.5);
        story.Rig.WalkTo(story.Rig.Door(ChangeArea.PrincipalDoorName));
        story.NextQuestionIsCode("echo $key;");
        story.UseItem(BackpackManager.KeyItem);
        story.Host.StepSeconds(1.3);
        story.TypeCode("echo $key;");
        story.Host.StepSeconds(2.1);
        Assert.Equal("PrincipalOffice", story.Rig.ActiveArea);

        // Out again without searching: the grades stay behind and are gone.
        story.Rig.WalkTo(story.Rig.Door("Exit_PrincipalOffice"));
        Assert.DoesNotContain(BackpackManager.GradesItem, story.Rig.Items.placePrincipalItems.Values);
        story.Host.StepSeconds(1);

        story.Rig.WalkTo(story.Classmate("Ben"));
        Assert.Equal("Sorry, but I didn't find it.", story.PlayerSays());
        story.Host.StepSeconds(4.1);
        Assert.Equal("Oh no! You didn't help me.", story.Says("Ben"));
        story.Host.StepSeconds(2.1);
        Assert.Equal(-1, story.Mood("Ben").moodNow);
    }

    [Fact]
    public void A_fetch_given_up_takes_its_item_out_of_the_office()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2));
        HearWalkingUp(story, "Clara");
        story.Refuse();
        HearWalkingUp(story, "Ben");
        story.PressB();
        Assert.True(story.Rig.Items.IsItemPrincipalArea());

        story.Host.Press(Key.X);
        story.Host.StepSeconds(5);
        Assert.Equal(0, story.Player.mission);
        Assert.False(story.Rig.Items.IsItemPrincipalArea());
    }

    /// <summary>Walks up to a classmate from wherever the student is and lets the request type out.</summary>
    private static void HearWalkingUp(MissionStory story, string classmate)
    {
        story.Rig.WalkTo(story.Classmate(classmate));
        story.WaitForTheRequest();
    }

    private static SceneObject SpotHolding(OrderedDictionary<SceneObject, string> spots, string item) =>
        spots.First(p => p.Value == item).Key;
}
