namespace Varnicle.Game.Tests.Tasks;

public sealed class CodeEntryTests
{
    private static string Reply(string code) => "Type it.|." + code + ".|.42.|.Echo and print";

    [Theory]
    [InlineData("echo \"Hi\";", "echo \"Hi\";", true)]
    [InlineData("echo \"Hi\";", "Echo \"Hi\";", false)]
    [InlineData("echo \"Hi\";", "echo \"Hi\"; ", false)]
    [InlineData("<?php\r\necho 1;", "<?php\necho 1;", false)]
    public void The_typed_code_must_equal_the_answer_exactly(string answer, string typed, bool right)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Reply(answer));
        Assert.True(rig.Shown("Task3"));
        Assert.False(rig.Shown("Task3/Right"));
        rig.TypeCode(typed);
        Assert.Equal(right, rig.Shown("Task3/Right"));
        Assert.Equal(!right, rig.Shown("Task3/Wrong"));
        Assert.False(rig.Host.Get(TaskRig.Panel + "/Task3/InputCode").GetComponent<InputField>()!.Interactable);
        rig.Host.StepSeconds(3.1);
        Assert.Equal(right ? "qright" : "qwrong", rig.Reports.Single().Field("idResult"));
    }

    [Fact]
    public void Without_a_mission_the_mark_stays_three_seconds_and_then_the_next_question_opens()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode("echo 1;");
        rig.Host.StepSeconds(2.9);
        Assert.True(rig.Shown("Task3/Right"));
        Assert.Empty(rig.Reports);
        rig.Host.StepSeconds(0.2);
        Assert.Single(rig.Reports);
        Assert.Equal(2, rig.QuestionRequests.Count);
        Assert.Equal("", rig.Host.TextOf(TaskRig.Panel + "/Task3/InputCode"));
    }

    [Fact]
    public void With_homework_the_panel_closes_at_once_and_the_outcome_follows_two_seconds_later()
    {
        var rig = TaskRig.Build();
        rig.Player.mission = 1;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode("echo 1;");
        Assert.Single(rig.Reports);
        Assert.False(rig.Host.IsShown("TasksCanvas"));
        // The outcome's thanks stop the player where he stands.
        var walking = rig.Player.GetComponent<PlayerMovement>()!;
        rig.Host.StepSeconds(1.9);
        Assert.False(walking.pausePlayer);
        rig.Host.StepSeconds(0.2);
        Assert.True(walking.pausePlayer);
    }

    [Fact]
    public void Running_out_of_time_on_the_task_screen_counts_as_wrong_without_a_mark()
    {
        var rig = TaskRig.Build();
        rig.Player.mission = 1;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.Host.Get(TaskRig.Panel + "/Task3/InputCode").GetComponent<InputField>()!.Text = "echo 1;";
        Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 61));
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
        Assert.False(rig.Shown("Task3/Right"));
        Assert.False(rig.Shown("Task3/Wrong"));
    }

    [Fact]
    public void Return_in_the_code_field_hands_the_answer_in_like_Done()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.Host.Type("echo 1;");
        rig.Host.Press(Key.Enter);
        Assert.True(rig.Shown("Task3/Right"));
    }

    [Theory]
    [InlineData("echo 1;", true)]
    [InlineData("echo 2;", false)]
    public void At_the_principals_door_the_answer_decides_whether_the_door_opens(string typed, bool opens)
    {
        ChangeArea? door = null;
        SceneObject? office = null;
        var rig = TaskRig.Build(extra: (s, tasks) =>
        {
            office = s.CreateObject("OfficeCamera");
            office.SetActive(false);
            door = s.CreateObject(ChangeArea.PrincipalDoorName).AddComponent<ChangeArea>();
            door.targetCamera = office;
            door.targetPos = s.CreateObject("OfficeEntry");
            tasks.principalDoor = door;
        });
        door!.playerInteraction = rig.Player;
        door.triggeredDoor = true;
        rig.Player.mission = 2;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode(typed);
        rig.Host.Step();
        Assert.Equal(opens, office!.ActiveSelf);
        Assert.True(rig.Host.IsShown("MainCanvas"));
        if (!opens)
        {
            Assert.Equal("Oh no! I can't open it.", rig.Host.TextOf("Player/ChatBubble/Text"));
        }
    }

    [Fact]
    public void A_code_question_on_the_phone_outside_a_phone_mission_ignores_carriage_returns_and_never_times_out()
    {
        var rig = TaskRig.Build(extra: (s, tasks) => tasks.lockedPhoneUI = TaskRig.LockedScreen(s, tasks));

        rig.Ask(TasksManager.Print, Reply("<?php\r\necho 1;"), onPhone: true);
        Assert.True(rig.Host.IsShown("PhoneCanvas/LockedScreen"));
        Assert.Equal("Echo and print", rig.Host.TextOf("PhoneCanvas/LockedScreen/TitleText"));
        rig.Host.StepSeconds(70);
        Assert.Empty(rig.Reports);

        rig.Host.Get("PhoneCanvas/LockedScreen/InputCode").GetComponent<InputField>()!.Text = "<?php\necho 1;";
        rig.Host.Click("PhoneCanvas/LockedScreen/DoneButton");
        Assert.True(rig.Host.IsShown("PhoneCanvas/LockedScreen/Right"));
        Assert.False(rig.Tasks.resetPhone);
        rig.Host.StepSeconds(3.1);
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        Assert.True(rig.Tasks.resetPhone);
        Assert.Equal(0, rig.Tasks.taskNumber);
    }
}
