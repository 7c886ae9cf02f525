/*
 * Checks how doors move the player between areas, and what the locked door of the principal's
 * office does with a key, a right answer and a wrong one. Ordinary doors are walked through. The
 * locked door is tested either by running its CheckLockedDoor sequence with the answer's result,
 * or by the whole path from the key through the question to the typed code. The outcome is read
 * from the active area, the meter's office flag, the mission and the spoken lines.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.World;

public sealed class DoorTests
{
    private static SchoolRig Playing()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        return rig;
    }

    private static ChangeArea PrincipalDoor(SchoolRig rig) => rig.Door(ChangeArea.PrincipalDoorName).GetComponent<ChangeArea>()!;

    [Fact]
    public void The_principals_door_only_says_it_is_locked_also_with_the_key_and_lets_go_when_left()
    {
        var rig = Playing();
        rig.Backpack.AddBackpackItem("key");
        var door = PrincipalDoor(rig);
        // Inside the door's trigger but outside the office. The position is compared again below,
        // to show that touching the locked door does not move the player.
        var outside = door.GameObject.Position2D - new Vector2(0, 0.6f);
        rig.PlaceAt(outside);
        Assert.True(door.triggeredDoor);
        Assert.Equal(ChangeArea.LockedLine, rig.PlayerLine());
        Assert.Equal("Corridor", rig.ActiveArea);
        Assert.Equal(outside, rig.Player.Position2D);

        // Two units further down is out of the trigger. The line still stays for its reading time,
        // so the test steps through that before expecting silence.
        rig.PlaceAt(outside - new Vector2(0, 2));
        Assert.False(door.triggeredDoor);
        rig.Host.StepSeconds(ChatBubble.LineTimeOf(ChangeArea.LockedLine, GameSettings.Of(rig.Host.Services)));
        Assert.Equal("", rig.PlayerLine());
    }

    [Theory]
    [InlineData(2, "Hey, did you find it?")]
    [InlineData(3, "Hey, did you find them?")]
    public void During_a_fetch_mission_the_classmate_calls_after_the_player_passes_any_door(int mission, string line)
    {
        var rig = Playing();
        // The call comes from whichever classmate is set here, so Emma's bubble is the one read
        // below.
        rig.Interaction.classmate = rig.Host.Get("School/Classmates/Emma");
        rig.Interaction.mission = mission;
        rig.Interaction.doingTask = true;
        Assert.True(rig.WalkThrough(rig.Door("Door_ClassroomB")));
        // Nothing is said at 0.55 seconds and the line is there at 0.75, so the call's delay lies
        // between the two.
        rig.Host.StepSeconds(0.55);
        Assert.Equal("", rig.LineOf("Emma"));
        rig.Host.StepSeconds(0.2);
        Assert.Equal(line, rig.LineOf("Emma"));

        // Back in the corridor, opening the principal's door with a right answer makes the same call.
        rig.Host.Get("School/Classmates/Emma/ChatBubble").SetActive(false);
        Assert.True(rig.WalkThrough(rig.Door("Exit_ClassroomB")));
        // Leaving the classroom sets off a call of its own. It is waited for and hidden, or it
        // could be mistaken for the call that the principal's door must make.
        rig.Host.StepSeconds(1.5);
        rig.Host.Get("School/Classmates/Emma/ChatBubble").SetActive(false);
        var door = PrincipalDoor(rig);
        rig.PlaceAt(door.GameObject.Position2D - new Vector2(0, 0.6f));
        // Passing true stands for a right answer, so no question is asked on the way in.
        door.StartSequence(door.CheckLockedDoor(true));
        rig.Host.Step(2);
        Assert.Equal("PrincipalOffice", rig.ActiveArea);
        Assert.True(rig.Meter.enteredOffice);
        rig.Host.StepSeconds(0.8);
        Assert.Equal(line, rig.LineOf("Emma"));
    }

    [Fact]
    public void Outside_a_fetch_mission_passing_a_door_says_nothing()
    {
        var rig = Playing();
        rig.Interaction.classmate = rig.Host.Get("School/Classmates/Anna");
        Assert.True(rig.WalkThrough(rig.Door("Door_ClassroomA")));
        // Twice the 0.75 seconds within which a fetch mission's call comes, so a late line would
        // be noticed.
        rig.Host.StepSeconds(1.5);
        Assert.Equal("", rig.LineOf("Anna"));
    }

    [Fact]
    public void An_ordinary_door_empties_the_office_and_tells_the_meter_the_player_left_it()
    {
        var rig = Playing();
        var door = PrincipalDoor(rig);
        rig.PlaceAt(door.GameObject.Position2D - new Vector2(0, 0.6f));
        door.StartSequence(door.CheckLockedDoor(true));
        rig.Host.Step(2);
        // Puts an item in the office first; otherwise the check that leaving empties it would pass
        // without proving anything.
        rig.Items.SetItemPrincipalArea("phone");
        Assert.True(rig.Items.IsItemPrincipalArea());
        Assert.True(rig.Meter.enteredOffice);

        Assert.True(rig.WalkThrough(rig.Door("Exit_PrincipalOffice")));
        Assert.Equal("Corridor", rig.ActiveArea);
        Assert.False(rig.Items.IsItemPrincipalArea());
        Assert.False(rig.Meter.enteredOffice);
    }

    [Theory]
    [InlineData("echo 1;", "PrincipalOffice")]
    [InlineData("print 2;", "Corridor")]
    public void The_key_at_the_door_asks_a_code_question_whose_right_answer_opens_the_office(string typed, string area)
    {
        var rig = Playing();
        rig.Backpack.AddBackpackItem("key");
        var door = PrincipalDoor(rig);
        rig.PlaceAt(door.GameObject.Position2D - new Vector2(0, 0.6f));
        // The reply must be queued before the key is used, since that sends the request. Its parts
        // are separated by ".|." and the second is the right line: "echo 1;" opens the door and
        // "print 2;" does not.
        rig.Server.Enqueue("getquestion.php", "Write it.|.echo 1;.|.5.|.Echo");
        rig.Host.Press(Key.I);
        // Digit 1 uses the first shown item, here the key, the only one carried.
        rig.Host.Press(Key.Digit1);
        rig.Host.StepSeconds(1.3);
        Assert.True(rig.Host.IsShown("TasksCanvas/Panel/Task3/InputCode"));

        rig.Host.Get("TasksCanvas/Panel/Task3/InputCode").GetComponent<InputField>()!.Text = typed;
        rig.Host.Click("TasksCanvas/Panel/Task3/DoneButton");
        // In the wrong case the player is in the corridor from the start, so there it is the
        // closing of the task screen that ends the wait.
        Assert.True(rig.Host.StepUntil(() => rig.ActiveArea == area && !rig.Host.IsShown("TasksCanvas"), 8));
        Assert.Equal(area == "PrincipalOffice", rig.Meter.enteredOffice);
        if (area == "Corridor")
        {
            Assert.True(rig.Host.StepUntil(() => rig.PlayerLine() == "Oh no! I can't open it.", 8));
        }
    }

    [Fact]
    public void A_wrong_answer_at_the_door_outside_missions_2_and_3_only_says_so()
    {
        var rig = Playing();
        var door = PrincipalDoor(rig);
        rig.Interaction.mission = 1;
        door.StartSequence(door.CheckLockedDoor(false));
        Assert.Equal("Oh no! I can't open it.", rig.PlayerLine());
        // Longer than the three seconds after which a wrong answer ends mission 2, so mission 1 is
        // shown to survive it.
        rig.Host.StepSeconds(4);
        Assert.Equal(1, rig.Interaction.mission);
        Assert.Equal("Corridor", rig.ActiveArea);
    }

    [Fact]
    public void A_wrong_answer_at_the_door_during_mission_2_ends_the_mission_three_seconds_later()
    {
        var rig = Playing();
        var door = PrincipalDoor(rig);
        rig.Interaction.mission = 2;
        door.StartSequence(door.CheckLockedDoor(false));
        // The steps add up to 3.1 seconds: at 2.9 the mission still runs and at 3.1 it is 0, so
        // the end lies at about three.
        rig.Host.StepSeconds(2.9);
        Assert.Equal(2, rig.Interaction.mission);
        rig.Host.StepSeconds(0.2);
        Assert.Equal(0, rig.Interaction.mission);
    }
}
