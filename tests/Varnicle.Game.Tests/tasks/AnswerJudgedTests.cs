/*
 * Checks the event that announces a judged answer against the report sent to the server. A rig
 * shows a question from a fixed reply, the test answers it by click, drag, typing or not at all,
 * and a handler records each announcement with the number of reports sent so far. The other test
 * adds a failing subscriber and checks that play goes on.
 */
namespace Varnicle.Game.Tests.Tasks;

/// <summary>What a component that follows the answers hears: every judged answer once, with what was given, which its report carries too.</summary>
public sealed class AnswerJudgedTests
{
    /// <summary>
    /// Values are joined by ".|.". In Choice the right answer is the fourth, "d", and 17 is the
    /// question's id. In Gaps the four right texts come in gap order, followed by the spare "v" and
    /// the id 9. Code has one answer and the id 23.
    /// </summary>
    private const string Choice = "Which prints 1?.|.a.|.b.|.c.|.d.|.17.|.Loops";
    private const string Gaps = "A __1__ B __2__ C __3__ D __4__.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps";
    private const string Code = "Print 1..|.echo 1;.|.23.|.Echo";

    /// <summary>
    /// The given text is the picked answer or typed code, or the gaps' texts in gap order joined by
    /// tabs. A time-out gives an empty text and counts as wrong.
    /// </summary>
    [Theory]
    [InlineData("choice right", TasksManager.Multiple, true, "d", false)]
    [InlineData("choice wrong", TasksManager.Multiple, false, "b", false)]
    [InlineData("choice timed out", TasksManager.Multiple, false, "", false)]
    [InlineData("gaps with two swapped", TasksManager.Gap, false, "w\tx\tz\ty", false)]
    [InlineData("gaps timed out", TasksManager.Gap, false, "", false)]
    [InlineData("code right", TasksManager.Print, true, "echo 1;", false)]
    [InlineData("code timed out", TasksManager.Print, false, "", false)]
    [InlineData("code wrong on the phone", TasksManager.Print, false, "echo 2;", true)]
    public void Each_judged_answer_is_announced_once_before_its_report(string play, string kind, bool right, string given, bool onPhone)
    {
        var rig = TaskRig.Build(extra: (s, tasks, school) => school with { Phone = TaskRig.LockedScreen(s, tasks) });
        var heard = new List<(AnswerJudged Answer, int ReportsBefore)>();
        // The report count is taken at the moment of the event. Zero there, with a report present
        // later, proves the announcement came first.
        rig.Tasks.AnswerJudged += a => heard.Add((a, rig.Reports.Count));
        rig.Ask(kind, kind switch { TasksManager.Multiple => Choice, TasksManager.Gap => Gaps, _ => Code }, onPhone);
        // The timed-out plays match no case, so nothing is answered and the wait below runs the
        // clock out.
        switch (play)
        {
            case "choice right":
                rig.Click(rig.ButtonShowing("d"));
                break;
            case "choice wrong":
                rig.Click(rig.ButtonShowing("b"));
                break;
            case "gaps with two swapped":
                foreach (var (chip, gap) in new[] { ("w", "Gap1"), ("x", "Gap2"), ("z", "Gap3"), ("y", "Gap4") })
                {
                    rig.Drag(rig.ChipShowing(chip), "Task2/" + gap);
                }

                break;
            case "code right":
                rig.TypeCode("echo 1;");
                break;
            case "code wrong on the phone":
                rig.Host.Get("PhoneCanvas/LockedScreen/InputCode").GetComponent<InputField>()!.Text = "echo 2;";
                rig.Host.Click("PhoneCanvas/LockedScreen/DoneButton");
                break;
        }

        // Time-outs come by themselves; whatever follows (the next practice question) is held back.
        rig.Server.HoldReplies = true;
        // Waits up to 61 seconds of game time, enough for the time-outs. The ten seconds after it
        // give a second announcement the chance to turn up and fail the Single below.
        Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 61));
        rig.Host.StepSeconds(10);

        var (answer, reportsBefore) = Assert.Single(heard);
        string id = kind switch { TasksManager.Multiple => "17", TasksManager.Gap => "9", _ => "23" };
        Assert.Equal((id, kind, right, given, onPhone), (answer.QuestionId, answer.Kind, answer.Right, answer.Given, answer.OnPhone));
        Assert.Equal(rig.Tasks.question, answer.Question);
        Assert.Equal(0, reportsBefore);
        Assert.Equal(right ? "qright" : "qwrong", rig.Reports.Single().Field("idResult"));
        // The report carries what was given, the gaps' texts with spaces between them.
        Assert.Equal(given.Replace('\t', ' '), rig.Reports.Single().Field("answerPost"));
    }

    /// <summary>
    /// The failing handler subscribes first, so the second is reached only if its exception is
    /// caught for that handler alone.
    /// </summary>
    [Fact]
    public void A_subscriber_that_fails_is_logged_and_the_check_goes_on_for_the_player_and_the_others()
    {
        var rig = TaskRig.Build();
        int heardAfter = 0;
        rig.Tasks.AnswerJudged += _ => throw new InvalidOperationException("a broken subscriber");
        rig.Tasks.AnswerJudged += _ => heardAfter++;
        rig.Ask(TasksManager.Multiple, Choice);
        // Queued for the practice question that follows a right answer. The second question
        // request, after 2.1 seconds, shows that play went on despite the exception.
        rig.Server.Enqueue("getquestion.php", Choice);
        rig.Click(rig.ButtonShowing("d"));
        rig.Host.StepSeconds(2.1);

        Assert.Equal(1, heardAfter);
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        Assert.Equal(2, rig.QuestionRequests.Count);
        Assert.Contains(rig.Host.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("a broken subscriber", StringComparison.Ordinal));
    }
}
