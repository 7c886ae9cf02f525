/*
 * Puts each code question of the bank on the locked screen of one school scene and measures the
 * laid-out texts against their boxes, at two window sizes. The loop fills the task manager's
 * fields, has it show the question, types the right answer, updates the layout and only then
 * measures. Misfits are gathered in a list and asserted once at the end, so a single run names
 * every question that needs attention.
 */
using Varnicle.Game.Tests.Tasks;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Phone;

/// <summary>
/// Every code question of the shipped bank on the phone's locked screen, laid out with the real
/// fonts' metrics: the question, the chapter on one line and the typed answer in one line (its font shrinking no smaller than 10) fit their boxes.
/// </summary>
public sealed class PhoneQuestionLayoutTests
{
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1624, 750)]
    public void Every_code_question_of_the_bank_fits_the_locked_screen(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height, measurer: Fonts);
        GameScenes.Register(host.Manager, GameFixture.Content(host));
        host.Load(SceneNames.School);
        host.Step();
        var tasks = host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;
        // Switches the canvas on directly instead of pressing P, so the questions come from the
        // bank and not from a server reply.
        host.Get(PhonePrefab.CanvasName).SetActive(true);
        var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
        var problems = new List<string>();
        var codeQuestions = catalog.OfType(TasksManager.Print);
        Assert.NotEmpty(codeQuestions);
        foreach (var q in codeQuestions)
        {
            // Fields 0, 1 and 3 are the question, the right answer and the chapter; field 2 isn't
            // needed for the layout.
            string[] reply = q.Reply.Split(ReplyFormat.Separator);
            tasks.question = reply[0];
            tasks.rightAnswer = reply[1];
            tasks.category = reply[3];
            tasks.Task3(true);
            var field = host.Get(PhoneSteps.Locked + "/InputCode").GetComponent<InputField>()!;
            field.Text = tasks.rightAnswer;
            // No frame is stepped inside the loop, so without this call the sizes read below could
            // belong to the previous question.
            host.Scene.Ui.UpdateLayout();
            Check("question", host.Get(PhoneSteps.Locked + "/QuestionText").GetComponent<Text>()!, false);
            Check("chapter", host.Get(PhoneSteps.Locked + "/TitleText").GetComponent<Text>()!, true);
            Check("typed answer", field.TextComponent!, true);
            // The answer's font shrinks to fit, so a fitting line alone could still be too small
            // to read.
            if (field.TextComponent!.FontSize < 10f)
            {
                problems.Add($"question {q.Id}: the typed answer is set at {field.TextComponent.FontSize} points");
            }

            // Allows 0.01 for rounding: in a box 300 wide, a text of 300.005 passes and one of
            // 300.02 is noted. The line count matters only where oneLine is set.
            void Check(string what, Text label, bool oneLine)
            {
                var box = label.GameObject.GetComponent<RectTransform>()!.Size;
                var layout = label.Layout;
                if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f || (oneLine && layout.Lines.Count > 1))
                {
                    problems.Add($"question {q.Id}: the {what} \"{label.PlainText}\" needs {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
