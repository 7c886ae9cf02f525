/*
 * Measures help texts from the loaded question bank against the boxes that show them, in a
 * headless task rig built at each window size. The choice theory hands its texts straight to the
 * explanation panel, while the hint theory asks a scripted question and clicks its hint button.
 * Both pass the resulting label to Check, which adds a line to a shared list when the text
 * overflows. The list is asserted only after the loop, so one run names all the texts that do not
 * fit.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>
/// The shipped bank's help, laid out on the task screen with the real fonts' metrics at the two common window
/// sizes: each wrong choice's line above the right answer and the explanation fits the explanation panel, and
/// each code and gap question's hint fits the box it opens in.
/// </summary>
public sealed class ShippedHelpLayoutTests
{
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    private static readonly QuestionCatalog Bank = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 960, 540 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_wrong_choices_line_fits_the_explanation_panel_with_the_right_answer_and_the_explanation(int width, int height)
    {
        var rig = TaskRig.Build(width: width, height: height, measurer: Fonts);
        var panel = rig.Tasks.explanationPanel!;
        var problems = new List<string>();
        var choices = Bank.OfType(TasksManager.Multiple);
        Assert.NotEmpty(choices);
        foreach (var q in choices)
        {
            // Four answers less the right one leave three wrong choices, each needing a line of
            // its own.
            Assert.Equal(3, q.Content.Feedback.Count);
            foreach (var line in q.Content.Feedback)
            {
                panel.Show(q.Explanation, q.Content.RightAnswer, feedback: line);
                Check(rig, panel.text!, $"question {q.Id}, the line \"{line}\"", problems);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_hint_fits_the_box_it_opens_in(int width, int height)
    {
        var problems = new List<string>();
        var hinted = Bank.Questions.Where(q => q.Type is TasksManager.Print or TasksManager.Gap).ToList();
        Assert.NotEmpty(hinted);
        foreach (var q in hinted)
        {
            // A new rig for each question keeps an earlier question's open hint or queued reply
            // out of this one.
            var rig = TaskRig.Build(width: width, height: height, measurer: Fonts);
            rig.Ask(q.Type, q.Reply);
            var panel = q.Type == TasksManager.Print ? "Task3" : "Task2";
            rig.Click(panel + "/HintButton");
            Assert.True(rig.Shown(panel + "/HintText"), $"question {q.Id}: no hint shown");
            // Only the ending is compared, so the box may put words of its own before the hint.
            Assert.EndsWith(q.Content.Hint, rig.Text(panel + "/HintText"), StringComparison.Ordinal);
            Check(rig, rig.Host.Get(TaskRig.Panel + "/" + panel + "/HintText").GetComponent<Text>()!, $"question {q.Id}, the hint", problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Check(TaskRig rig, Text label, string what, List<string> problems)
    {
        // The text was only just set, so the layout has to run before the box's size is read.
        rig.Host.Scene.Ui.UpdateLayout();
        var box = label.GameObject.GetComponent<RectTransform>()!.Size;
        var layout = label.Layout;
        // The margin absorbs float rounding: in a box 300 wide, 300.005 passes and 300.02 is
        // reported.
        if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f)
        {
            problems.Add($"{what}: {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
        }
    }
}
