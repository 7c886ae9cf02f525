/*
 * Checks what the explanation panel says after an answer or a time-out, how long it stays, and
 * that its text fits. The panel lives on its own canvas, so it outlasts the task screen and is
 * still up when the next question opens. Most tests drive it through a whole question with
 * TaskRig; the fitting test calls the panel directly with every question of the bank.
 */
using Varnicle.Php;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>After each checked answer the panel at the top tells why; after a wrong answer it also gives the right one.</summary>
public sealed class ExplanationPanelTests
{
    private const string Panel = "ExplanationCanvas/Explanation";
    private const string Why = "The dot joins texts; + only adds numbers.";
    /// <summary>
    /// The fourth answer, ope, counts as the right one, and the explanation is the last field,
    /// after the id and the chapter.
    /// </summary>
    private const string MultipleReply = "Which joins texts?.|.+.|.&.|.*.|.ope.|.29.|.Strings.|." + Why;

    [Fact]
    public void After_a_wrong_choice_the_right_answer_and_the_explanation_stay_for_eight_seconds_while_play_goes_on()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, MultipleReply);
        Assert.False(rig.Host.IsShown(Panel));

        rig.Click(rig.ButtonShowing("+"));

        Assert.True(rig.Host.IsShown(Panel));
        Assert.Equal("Right answer: ope\n" + Why, rig.Host.TextOf(Panel + "/Text"));

        // The task screen closes after its two seconds and the next question opens; the panel stays above it.
        rig.Server.Enqueue("getquestion.php", MultipleReply);
        // 2.5 seconds is past the two-second wait, so the queued reply has opened as the next
        // question, yet well inside the panel's eight.
        rig.Host.StepSeconds(2.5);
        Assert.True(rig.Shown("Task1"));
        Assert.True(rig.Host.IsShown(Panel));

        // The next question can be answered while the panel is up.
        rig.Click(rig.ButtonShowing("ope"));
        Assert.Equal(TasksManager.Right, rig.Reports[^1].Fields.Single(f => f.Key == "idResult").Value);
        Assert.Equal("Right!\n" + Why, rig.Host.TextOf(Panel + "/Text"));

        // Its own eight seconds start with the second mark.
        rig.Host.StepSeconds(7.8);
        Assert.True(rig.Host.IsShown(Panel));
        rig.Host.StepSeconds(0.3);
        Assert.False(rig.Host.IsShown(Panel));
    }

    [Fact]
    public void The_b_key_or_a_click_on_the_panel_puts_it_away_at_once()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, MultipleReply);
        rig.Click(rig.ButtonShowing("ope"));
        Assert.Equal("Right!\n" + Why, rig.Host.TextOf(Panel + "/Text"));

        rig.Host.Press(Key.B);
        Assert.False(rig.Host.IsShown(Panel));

        rig.Server.Enqueue("getquestion.php", MultipleReply);
        // The next question has to open before a second answer can bring the panel back for the
        // click to close.
        rig.Host.StepSeconds(2.5);
        rig.Click(rig.ButtonShowing("*"));
        Assert.True(rig.Host.IsShown(Panel));

        rig.Host.Click(Panel);
        Assert.False(rig.Host.IsShown(Panel));
    }

    /// <summary>
    /// The gap question lists five words for four gaps; only the first four are right, and they are
    /// joined by three spaces under the plural label. The multiple-choice reply has no explanation
    /// field, so its text is the answer line alone, without a line break after it.
    /// </summary>
    [Theory]
    [InlineData("qprint", "Store 5 in $age.|.$age = 5;.|.7.|.Variables.|.The variable comes first.", "Right answer: $age = 5;\nThe variable comes first.")]
    [InlineData("qgap", "__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.13.|.Variables.|.Four gaps.", "Right answers: a   b   c   d\nFour gaps.")]
    [InlineData("qmultiple", "Q.|.a.|.b.|.c.|.d.|.17.|.Loops", "Right answer: d")]
    public void When_the_time_runs_out_the_panel_gives_the_right_answer_and_says_why(string type, string reply, string expected)
    {
        var rig = TaskRig.Build();
        rig.Ask(type, reply);

        // The check starts when the countdown rounds to zero, about half a second early, so the
        // panel has been up for about one of its eight seconds here.
        rig.Host.StepSeconds(TasksManager.TaskSeconds + 0.5);

        Assert.True(rig.Host.IsShown(Panel));
        Assert.Equal(expected, rig.Host.TextOf(Panel + "/Text"));
    }

    [Fact]
    public void A_wrong_code_answer_shows_the_typed_line_above_the_right_one_then_why()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, "Store 5 in $age.|.$age = 5;.|.7.|.Variables.|.The variable comes first.");

        // The closing ; is missing, so the typed line shows _ in the place where the right one has
        // it.
        rig.TypeCode("$age = 5");

        Assert.True(rig.Shown("Task3/Wrong"));
        Assert.Equal("\u2717 Yours: $age = 5_\n\u2713 Right: $age = 5;\nThe variable comes first.", rig.Host.TextOf(Panel + "/Text"));
    }

    [Fact]
    public void A_right_code_answer_says_so_also_when_the_reply_has_no_explanation()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, "Write it.|.echo 1;.|.5.|.Echo");

        // Capitals and brackets don't make the line wrong. With no fifth field in the reply the
        // text must be just "Right!", with no empty line below it.
        rig.TypeCode("ECHO(1);");

        Assert.True(rig.Shown("Task3/Right"));
        Assert.Equal("Right!", rig.Host.TextOf(Panel + "/Text"));
    }

    [Fact]
    public void A_wrong_answer_on_the_phone_that_may_be_tried_again_keeps_its_right_answer_untold()
    {
        // No phone mission is set, so the player may try again: the typed line and the reason are
        // shown, but the line with the right code is left out.
        var rig = TaskRig.Build(extra: (s, tasks, school) => school with { Phone = TaskRig.LockedScreen(s, tasks) });
        rig.Ask(TasksManager.Print, "Unlock it.|.echo 1;.|.5.|.Echo.|.echo prints.", onPhone: true);

        rig.Host.Get("PhoneCanvas/LockedScreen/InputCode").GetComponent<InputField>()!.Text = "echo 2;";
        rig.Host.Click("PhoneCanvas/LockedScreen/DoneButton");

        Assert.True(rig.Host.IsShown("PhoneCanvas/LockedScreen/Wrong"));
        Assert.Equal("\u2717 Yours: echo 2;\necho prints.", rig.Host.TextOf(Panel + "/Text"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_explanation_of_the_bank_fits_its_panel_with_the_right_answer_or_the_typed_line_above_it(int width, int height)
    {
        // The widths come from the real font files, because a fixed-width measurer couldn't tell
        // whether the text fits.
        var fonts = new FontFileMeasurer(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));
        var bank = QuestionBankLoader.ReadFile(File.ReadAllText(QuestionBankLoader.DefaultPath), "bank");
        var rig = TaskRig.Build(width: width, height: height, measurer: fonts);
        var panel = rig.Tasks.explanationPanel!;
        var problems = new List<string>();
        foreach (var q in bank.Questions!.Select(q => q!))
        {
            if (q.Type == TasksManager.Print)
            {
                // A wrong line as long as the answer, the two above the explanation.
                panel.ShowCode(CodeVerdictLines.Of(CodeJudge.Judge(q.Code![..^1] + "#", [q.Code])), q.Explanation!);
            }
            else
            {
                panel.Show(q.Explanation!, q.Type == TasksManager.Multiple ? q.Right! : string.Join("   ", q.Gaps!), severalAnswers: q.Type == TasksManager.Gap);
            }

            // The layout has to be brought up to date after each new text, or the sizes read below
            // would belong to the question before.
            rig.Host.Scene.Ui.UpdateLayout();
            var box = panel.text!.GameObject.GetComponent<RectTransform>()!.Size;
            var layout = panel.text.Layout;
            if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f)
            {
                // Misfits are collected instead of failing at the first, so one run names every
                // question that is too big, with its size and the box's.
                problems.Add($"question {q.Id}: {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_code_panel_says_in_one_line_how_the_answer_ends()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, "Write it.|.echo 1;.|.5.|.Echo.|.echo prints.");

        Assert.True(rig.Shown("Task3/StyleHint"));
        Assert.Equal("Write it the usual way: one line of PHP that ends with ;", rig.Text("Task3/StyleHint"));
    }
}
