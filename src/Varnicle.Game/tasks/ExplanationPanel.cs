using System.Numerics;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The small panel at the top of the screen that tells, after each checked answer, why the right answer
/// is right (and, after a wrong one, what the right answer was). It stays for <see cref="ShownSeconds"/>
/// seconds while play goes on underneath, and the B key or a click on it puts it away sooner.
/// </summary>
public sealed class ExplanationPanel : Component, IPointerClickHandler
{
    public const float ShownSeconds = 8f;
    public const string RightAnswerLabel = "Right answer: ";
    public const string RightAnswersLabel = "Right answers: ";

    /// <summary>The panel's own canvas, switched off while nothing is explained.</summary>
    [Wired] public Canvas? canvas;

    /// <summary>The explanation's label.</summary>
    [Wired] public Text? text;

    /// <summary>The task screen; while it shows, the box lies over its title row, otherwise below the school's top controls.</summary>
    [Wired] public SceneObject? taskScreen;

    /// <summary>The box's anchored position over the task screen's title row.</summary>
    public Vector2 overTaskScreen;

    /// <summary>The box's anchored position in the school, below the controls along the top.</summary>
    public Vector2 inTheSchool;

    /// <summary>The phone; while it shows, the box lies at the very top, over its frame and title row, clear of its apps and contacts.</summary>
    [Wired] public SceneObject? phone;

    /// <summary>The box's anchored position while the phone shows.</summary>
    public Vector2 overPhone;

    private float remaining;

    public bool IsShown => canvas is { Enabled: true };

    protected override void Awake() => Hide();

    /// <summary>The colour of the line that says why the picked answer is wrong.</summary>
    public const string FeedbackColor = "#b0645c";

    /// <summary>
    /// Shows <paramref name="explanation"/>, after <paramref name="rightAnswer"/> when the answer was wrong
    /// (null after a right one), and before both the <paramref name="feedback"/> on the wrong answer picked, when
    /// the question has one. A question that came without an explanation (an older server) shows the right answer
    /// alone, or nothing.
    /// </summary>
    public void Show(string explanation, string? rightAnswer, bool severalAnswers = false, string? feedback = null)
    {
        var lines = new List<string>(3);
        if (!string.IsNullOrWhiteSpace(feedback))
        {
            lines.Add("<color=" + FeedbackColor + ">" + CodeMarkup.Mark(feedback) + "</color>");
        }

        if (!string.IsNullOrEmpty(rightAnswer))
        {
            lines.Add((severalAnswers ? RightAnswersLabel : RightAnswerLabel) + "<mono>" + rightAnswer + "</mono>");
        }

        if (!string.IsNullOrWhiteSpace(explanation))
        {
            lines.Add(CodeMarkup.Mark(explanation));
        }

        if (lines.Count == 0 || canvas is null || text is null)
        {
            return;
        }

        text.Content = string.Join("\n", lines);
        canvas.Enabled = true;
        remaining = ShownSeconds;
        Place();
    }

    /// <summary>
    /// After a code answer: <paramref name="verdictLines"/> (how the typed line was judged, see
    /// <see cref="CodeVerdictLines"/>), then the explanation.
    /// </summary>
    public void ShowCode(string verdictLines, string explanation) => ShowLines(verdictLines, explanation);

    /// <summary>After a right answer: "Right!", then the explanation.</summary>
    public void ShowRight(string explanation) => ShowLines(CodeVerdictLines.RightLine, explanation);

    private void ShowLines(string first, string explanation)
    {
        if (canvas is null || text is null)
        {
            return;
        }

        text.Content = string.IsNullOrWhiteSpace(explanation) ? first : first + "\n" + CodeMarkup.Mark(explanation);
        canvas.Enabled = true;
        remaining = ShownSeconds;
        Place();
    }

    public void Hide()
    {
        remaining = 0;
        if (canvas is not null)
        {
            canvas.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!IsShown)
        {
            return;
        }

        remaining -= Time.DeltaTime;
        if (remaining <= 0 || Input.GetKeyDown(Key.B))
        {
            Hide();
            return;
        }

        Place();
    }

    /// <summary>Follows the task screen: it closes after a homework answer and opens again for practice.</summary>
    private void Place()
    {
        if (GameObject.GetComponent<RectTransform>() is { } box)
        {
            box.AnchoredPosition = taskScreen is { ActiveInHierarchy: true } ? overTaskScreen
                : phone is { ActiveInHierarchy: true } ? overPhone
                : inTheSchool;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Hide();
}
