/*
 * Checks the two kinds of help carried in a question's reply: feedback on a wrong choice and a
 * hint during the countdown. Each test asks a scripted question through TaskRig, acts by click,
 * key or elapsed time, and then reads the explanation box or the hint parts of the panel. The
 * constants hold whole replies whose last fields carry the help, so the order of those fields is
 * part of what is tested.
 */
namespace Varnicle.Game.Tests.Tasks;

/// <summary>
/// The help a question may bring: after a wrong choice, the line on the answer picked comes before the right
/// answer and the explanation; a code or gap question with a hint has a Hint button (F1) that shows it while
/// the countdown runs, and a hinted answer is judged like any other.
/// </summary>
public sealed class HelpOnTheTaskScreenTests
{
    private const string Explanation = "ExplanationCanvas/Explanation/Text";
    private const string Why = "The dot joins texts.";
    /// <summary>
    /// After the explanation comes an empty field, then one line for each wrong answer, in the
    /// order the answers have in the reply.
    /// </summary>
    private const string Multiple = "Which joins texts?.|.+.|.&.|.*.|.ope.|.29.|.Strings.|." + Why + ".|..|.+ adds numbers..|.& is not PHP's join..|.* multiplies.";
    /// <summary>
    /// Here too an empty field follows the explanation, and the hint comes after it.
    /// </summary>
    private const string Code = "Store 5 in $age..|.$age = 5;.|.7.|.Variables.|.The variable comes first..|..|.Start with $age, then =.";
    private const string Gap = "__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.13.|.Variables.|.Four gaps..|..|.The letters go in order.";

    [Theory]
    [InlineData("+", "+ adds numbers.")]
    [InlineData("&", "& is not PHP's join.")]
    [InlineData("*", "* multiplies.")]
    public void A_wrong_choice_shows_the_line_on_the_answer_picked_first_whatever_place_it_was_shuffled_to(string picked, string line)
    {
        // The draws swap the answers from + & * ope into ope * + &, so each wrong answer leaves
        // its place. A line looked up by button number would be the wrong one.
        var rig = TaskRig.Build(random: [3, 2, 3, 3]);
        rig.Ask(TasksManager.Multiple, Multiple);

        rig.Click(rig.ButtonShowing(picked));

        Assert.Equal(line + "\nRight answer: ope\n" + Why, rig.Host.TextOf(Explanation));
        // TextOf drops the colour tags, so the raw text is needed to see that the feedback is
        // coloured.
        Assert.StartsWith("<color=" + ExplanationPanel.FeedbackColor + ">", rig.Host.RawTextOf(Explanation), StringComparison.Ordinal);
    }

    [Fact]
    public void A_right_choice_and_a_choice_left_to_the_clock_show_no_line_for_a_wrong_answer()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Multiple);
        rig.Click(rig.ButtonShowing("ope"));
        Assert.Equal(CodeVerdictLines.RightLine + "\n" + Why, rig.Host.TextOf(Explanation));

        // Queued before the wait, because the next question is asked for by itself during it.
        rig.Server.Enqueue("getquestion.php", Multiple);
        rig.Host.StepSeconds(2.5);
        // Lets the whole countdown pass without a click: the right answer is named, but no
        // feedback line comes, as no answer was picked.
        rig.Host.StepSeconds(TasksManager.TaskSeconds + 0.5);
        Assert.Equal("Right answer: ope\n" + Why, rig.Host.TextOf(Explanation));
    }

    [Theory]
    [InlineData(TasksManager.Print, Code, "Task3", "Hint: Start with $age, then =.")]
    [InlineData(TasksManager.Gap, Gap, "Task2", "Hint: The letters go in order.")]
    public void The_hint_shows_on_F1_or_a_click_while_the_countdown_runs(string type, string reply, string panel, string shown)
    {
        // Each way needs a fresh rig, since taking the hint hides its button.
        foreach (var way in new[] { "F1", "click" })
        {
            var rig = TaskRig.Build();
            rig.Ask(type, reply);
            Assert.True(rig.Shown(panel + "/HintButton"));
            Assert.Equal("F1", rig.Text(panel + "/HintButton/Key"));
            Assert.False(rig.Shown(panel + "/HintText"));

            // Well into the countdown, which must go on after the hint: the timer isn't stopped
            // and nothing is reported.
            rig.Host.StepSeconds(20);
            if (way == "F1")
            {
                rig.Host.Press(Key.F1);
            }
            else
            {
                rig.Click(panel + "/HintButton");
            }

            Assert.Equal(shown, rig.Text(panel + "/HintText"));
            Assert.False(rig.Shown(panel + "/HintButton"));
            Assert.True(rig.Tasks.HintTaken);
            Assert.False(rig.Tasks.stopTimer);
            Assert.Empty(rig.Reports);
        }
    }

    [Fact]
    public void A_hinted_right_answer_counts_right_and_the_next_question_starts_without_its_hint()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Code);
        rig.Host.Press(Key.F1);

        rig.TypeCode("$age = 5;");
        Assert.True(rig.Shown("Task3/Right"));

        rig.Host.StepSeconds(5);
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        // This reply ends with its explanation and has no hint, so the text, the button and the
        // flag left by the question before must all be cleared.
        rig.Ask(TasksManager.Print, "Store 6 in $age..|.$age = 6;.|.8.|.Variables.|.Why.");
        Assert.Equal("Store 6 in $age.", rig.Text("Task3/QuestionText"));
        Assert.False(rig.Shown("Task3/HintText"));
        Assert.False(rig.Shown("Task3/HintButton"));
        Assert.False(rig.Tasks.HintTaken);
    }

    [Fact]
    public void Once_the_time_has_run_out_the_hint_stays_away()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Gap, Gap);

        rig.Host.StepSeconds(TasksManager.TaskSeconds + 0.2);
        // Calls the handler directly, so the refusal is checked in the task logic itself and not
        // just in whether the button can be clicked.
        rig.Tasks.PressedHintButton();

        Assert.False(rig.Shown("Task2/HintText"));
        Assert.False(rig.Tasks.HintTaken);
    }
}
