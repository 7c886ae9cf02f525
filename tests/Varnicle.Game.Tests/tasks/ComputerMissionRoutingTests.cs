/*
 * Checks where an answer leads when the question belongs to a computer or phone mission.
 * RecordingComputer and RecordingPhone take the place of the real devices and keep the calls they
 * get as strings, which the tests compare after stepping past the time the mark is shown. The
 * player's mission and pcTasksNumber together choose the route, so they are set before the
 * question is asked.
 */
namespace Varnicle.Game.Tests.Tasks;

public sealed class ComputerMissionRoutingTests
{
    /// <summary>
    /// The fourth answer, d, is the right one; the cards may show it in another place, so the tests
    /// look it up with ButtonShowing.
    /// </summary>
    private const string Multiple = "Q.|.a.|.b.|.c.|.d.|.17.|.Loops";
    private const string Print = "Type it.|.echo 1;.|.42.|.Echo and print";

    /// <summary>
    /// The desktop is created while the scene is built, so pc is filled by the callback.
    /// missionPart starts at 2 so that a test can tell a reset to 0 from a value left alone.
    /// </summary>
    private static (TaskRig Rig, RecordingComputer Pc) Computer(int mission, int step)
    {
        RecordingComputer? pc = null;
        var rig = TaskRig.Build(extra: (s, tasks, school) =>
        {
            var desktop = s.CreateObject("PcCanvas");
            pc = new RecordingComputer(desktop);
            return school with { Computer = pc };
        });
        rig.Player.mission = mission;
        rig.Player.missionPart = 2;
        rig.Tasks.pcTasksNumber = step;
        return (rig, pc!);
    }

    /// <summary>
    /// Each expected call is the message followed by its three flags. Mission 5 goes from step 1 to
    /// 2 and then back to 0, while mission 7 is done after step 1. At step 0 a right choice calls
    /// nothing and the step stays 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "USB successfully inserted! False True False", 2)]
    [InlineData(5, 2, "USB file successfully moved to Files folder! False False False", 0)]
    [InlineData(7, 1, "File successfully deleted! False False True", 0)]
    [InlineData(7, 0, null, 0)]
    public void A_right_multiple_choice_answer_moves_the_computer_mission_on(int mission, int step, string? message, int nextStep)
    {
        var (rig, pc) = Computer(mission, step);
        rig.Ask(TasksManager.Multiple, Multiple);
        rig.Click(rig.ButtonShowing("d"));
        rig.Host.StepSeconds(2.1);
        Assert.Equal(message is null ? [] : [message], pc.Calls);
        Assert.Equal(nextStep, rig.Tasks.pcTasksNumber);
        Assert.Equal(mission, rig.Player.mission);
    }

    [Fact]
    public void A_wrong_multiple_choice_answer_ends_the_computer_mission()
    {
        var (rig, pc) = Computer(7, 1);
        rig.Ask(TasksManager.Multiple, Multiple);
        rig.Click(rig.ButtonShowing("a"));
        rig.Host.StepSeconds(2.1);
        Assert.Equal(["EnableMainCanvas"], pc.Calls);
        Assert.False(pc.pcCanvas!.ActiveSelf);
        // A wrong choice clears the mission part too, unlike a wrong code answer, which leaves it
        // at 2.
        Assert.Equal((0, 0, 0), (rig.Player.mission, rig.Player.missionPart, rig.Tasks.pcTasksNumber));
    }

    [Theory]
    [InlineData(5, "Please, insert usb stick. True True False")]
    [InlineData(7, "OpenPc")]
    public void The_first_right_code_answer_opens_the_computer_mission(int mission, string call)
    {
        var (rig, pc) = Computer(mission, 0);
        rig.Ask(TasksManager.Print, Print);
        rig.TypeCode("echo 1;");

        // The tick stays in view for two seconds before the computer goes on.
        rig.Host.StepSeconds(1.9);
        Assert.Empty(pc.Calls);
        Assert.True(rig.Shown("Task3/Right"));
        rig.Host.StepSeconds(0.2);
        Assert.Equal([call], pc.Calls);
        Assert.Equal(1, rig.Tasks.pcTasksNumber);
        Assert.False(rig.Host.IsShown("TasksCanvas"));
    }

    /// <summary>
    /// At step 0 the desktop hasn't been opened yet, so there is nothing to give back and no call
    /// is expected; from step 1 on EnableMainCanvas must come.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "EnableMainCanvas" })]
    public void A_wrong_code_answer_ends_the_computer_mission_and_gives_the_desktop_back_once_it_was_open(int step, string[] calls)
    {
        var (rig, pc) = Computer(5, step);
        rig.Ask(TasksManager.Print, Print);
        rig.TypeCode("echo 2;");
        rig.Host.StepSeconds(2.1);
        Assert.Equal(calls, pc.Calls);
        Assert.Equal((0, 0), (rig.Player.mission, rig.Tasks.pcTasksNumber));
        Assert.Equal(2, rig.Player.missionPart);
    }

    [Theory]
    [InlineData("echo 1;", "SetUnlockedScreen")]
    [InlineData("echo 2;", "ClosePhone")]
    public void In_a_phone_mission_the_answer_unlocks_the_phone_or_closes_it(string typed, string call)
    {
        var phone = new RecordingPhone();
        var rig = TaskRig.Build(extra: (s, tasks, school) => school with { Phone = TaskRig.LockedScreen(s, tasks, phone, withTimer: true) });
        // This value makes it a phone mission, and only then does the test expect a running
        // countdown on the locked screen: 60 at first, 59 after 1.1 seconds.
        rig.Player.mainMission = 4;
        rig.Ask(TasksManager.Print, Print, onPhone: true);
        Assert.Equal("60", rig.Host.TextOf("PhoneCanvas/LockedScreen/PhoneTimer/Timer"));
        rig.Host.StepSeconds(1.1);
        Assert.Equal("59", rig.Host.TextOf("PhoneCanvas/LockedScreen/PhoneTimer/Timer"));

        rig.Host.Get("PhoneCanvas/LockedScreen/InputCode").GetComponent<InputField>()!.Text = typed;
        rig.Host.Click("PhoneCanvas/LockedScreen/DoneButton");
        rig.Host.StepSeconds(3.1);
        Assert.Equal([call], phone.Calls);
    }
}
