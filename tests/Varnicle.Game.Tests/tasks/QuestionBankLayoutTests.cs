using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>
/// Every question of the shipped bank, laid out on the task screen with the real fonts' metrics at
/// the two common window sizes: the question, the title, the answers, the chips and gaps, and the
/// typed answer in the code field must each fit their box.
/// </summary>
public sealed class QuestionBankLayoutTests
{
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 960, 540 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_question_of_the_bank_fits_the_task_screen(int width, int height)
    {
        var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
        Assert.NotEmpty(catalog.Questions);
        var problems = new List<string>();
        foreach (var q in catalog.Questions)
        {
            var rig = TaskRig.Build(width: width, height: height, measurer: Fonts);
            rig.Ask(q.Type, q.Reply);
            rig.Host.Scene.Ui.UpdateLayout();
            var panel = rig.Host.Get(TaskRig.Panel + "/" + q.Type switch { TasksManager.Multiple => "Task1", TasksManager.Gap => "Task2", _ => "Task3" });
            Assert.True(panel.ActiveInHierarchy, $"Question {q.Id} did not open its panel.");

            void Check(string what, Text? label, bool oneLine = false)
            {
                if (label is null)
                {
                    problems.Add($"question {q.Id}: no {what}");
                    return;
                }

                var box = label.GameObject.GetComponent<RectTransform>()!.Size;
                var layout = label.Layout;
                if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f || (oneLine && layout.Lines.Count > 1))
                {
                    problems.Add($"question {q.Id}: the {what} \"{label.PlainText}\" needs {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
                }
            }

            Check("question", panel.Find("QuestionText")!.GetComponent<Text>());
            Check("title", rig.Tasks.titleText, oneLine: true);
            foreach (var label in rig.Tasks.answersText)
            {
                Check("answer", label, oneLine: q.Type == TasksManager.Gap);
            }

            if (q.Type == TasksManager.Gap)
            {
                // After the check a gap shows its right answer; any chip may also land on any gap.
                var gapLabel = panel.Find("Gap1/Text")!.GetComponent<Text>()!;
                foreach (var answer in rig.Tasks.answers)
                {
                    gapLabel.Content = answer;
                    Check("gap", gapLabel, oneLine: true);
                }
            }

            if (q.Type == TasksManager.Print)
            {
                var field = panel.Find("InputCode")!.GetComponent<InputField>()!;
                field.Text = rig.Tasks.rightAnswer;
                rig.Host.Scene.Ui.UpdateLayout();
                Check("typed answer", field.TextComponent, oneLine: true);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
