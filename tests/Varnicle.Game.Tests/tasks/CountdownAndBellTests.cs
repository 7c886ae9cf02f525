/*
 * Checks the task screen's countdown, the two-second wait after a multiple-choice answer, and the
 * Back button and bell that can be used meanwhile. One rule runs through the tests: a question's
 * result is reported once, whether it comes from a click, the time-out or the bell. The reports
 * and question requests the rig collects are counted before and after each step to prove it.
 */
namespace Varnicle.Game.Tests.Tasks;

public sealed class CountdownAndBellTests
{
    private const string Question = "Q.|.a.|.b.|.c.|.d.|.17.|.Loops";

    [Fact]
    public void The_countdown_shows_whole_seconds_and_the_time_out_checks_in_the_frame_it_reaches_zero()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        Assert.Equal("60", rig.Text("Timer"));
        rig.Host.StepSeconds(1);
        Assert.Equal("59", rig.Text("Timer"));

        // 0.5 s left rounds half to even, to 0: that frame starts the check.
        Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 60));
        // The timer must have stopped in the first frame at or below 0.5, so it can lie at most
        // one frame under it; the 0.001 on either side allows for float rounding.
        Assert.InRange(rig.Tasks.timer, 0.5f - rig.Host.FrameTime - 0.001f, 0.5f + 0.001f);
        Assert.Equal("0", rig.Text("Timer"));
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
        // A time-out plays the wrong sound but tints no card, since none was picked.
        Assert.Equal(["wrong"], rig.Host.Audio.Played);
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(Color.White, rig.Tint($"Task1/Answer{i}")));

        // Two seconds later, without a mission, the next practice question is asked for.
        rig.Host.StepSeconds(1.9);
        Assert.Single(rig.QuestionRequests);
        rig.Host.StepSeconds(0.2);
        Assert.Equal(2, rig.QuestionRequests.Count);
    }

    [Fact]
    public void A_press_during_the_wait_after_an_answer_does_nothing()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        rig.Click(rig.ButtonShowing("a"));
        // The second click is on the right answer, so if it got through it would tint that card
        // and add a report.
        rig.Click(rig.ButtonShowing("d"));
        Assert.Equal(TasksManager.WrongTint, rig.Tint(rig.ButtonShowing("a")));
        Assert.Equal(Color.White, rig.Tint(rig.ButtonShowing("d")));
        Assert.Single(rig.Reports);
    }

    [Fact]
    public void Back_during_the_wait_does_not_stop_the_check_which_then_opens_the_next_question()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        rig.Click(rig.ButtonShowing("d"));
        rig.Click("Task1/Back");
        Assert.False(rig.Host.IsShown("TasksCanvas"));
        Assert.True(rig.Host.IsShown("MainCanvas"));

        // The reply is queued before the wait ends because the check goes on after Back and asks
        // for the next question by itself.
        rig.Server.Enqueue("getquestion.php", "Write it.|.echo 1;.|.5.|.Echo");
        rig.Host.StepSeconds(2.1);
        Assert.Equal(2, rig.QuestionRequests.Count);
        Assert.Single(rig.Reports);
    }

    [Fact]
    public void Back_is_shown_only_without_a_mission()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        Assert.True(rig.Shown("Task1/Back"));
        rig.Player.mission = 1;
        rig.Ask(TasksManager.Print, "Write it.|.echo 1;.|.5.|.Echo");
        Assert.False(rig.Shown("Task3/Back"));
    }

    /// <summary>
    /// Both ways must end the same: one wrong report with the id and chapter from the open
    /// question, 1 stored under BellKey, and the classroom scene loaded.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("F2")]
    public void The_bell_reports_the_open_question_as_wrong_and_goes_to_the_classroom(string way)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        Assert.Equal("F2", rig.Text("Bell/Key"));
        if (way == "click")
        {
            rig.Click("Bell");
        }
        else
        {
            rig.Host.Step();
            rig.Host.Press(Key.F2);
        }

        var report = rig.Reports.Single();
        Assert.Equal(("qwrong", "17", "Loops"), (report.Field("idResult"), report.Field("questionIdPost"), report.Field("questionChapPost")));
        Assert.Equal(1, rig.Host.Services.Preferences.GetInt(TasksManager.BellKey));
        Assert.Equal(SceneNames.Classroom, rig.Host.Scene.Name);
    }

    /// <summary>
    /// The number is how many reports exist before the bell rings, and it must be the same
    /// afterwards. A question that was answered or timed out has already sent its one report; with
    /// no question there is nothing to send.
    /// </summary>
    [Theory]
    [InlineData("no question yet", 0)]
    [InlineData("answered right", 1)]
    [InlineData("answered wrong", 1)]
    [InlineData("timed out", 1)]
    public void The_bell_reports_nothing_for_a_question_whose_result_the_server_already_has(string before, int reportsBefore)
    {
        var rig = TaskRig.Build();
        // Without a question nothing has opened the task canvas, so it is switched on by hand to
        // put the bell within reach.
        rig.Tasks.tasksCanvas!.SetActive(true);
        switch (before)
        {
            case "answered right":
                rig.Ask(TasksManager.Multiple, Question);
                rig.Click(rig.ButtonShowing("d"));
                break;
            case "answered wrong":
                rig.Ask(TasksManager.Multiple, Question);
                rig.Click(rig.ButtonShowing("b"));
                break;
            case "timed out":
                rig.Ask(TasksManager.Multiple, Question);
                Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 60));
                break;
        }

        // The answer's mark still shows when the bell rings.
        Assert.Equal(reportsBefore, rig.Reports.Count);
        rig.Click("Bell");
        Assert.Equal(reportsBefore, rig.Reports.Count);
        Assert.Equal(SceneNames.Classroom, rig.Host.Scene.Name);
    }
}
