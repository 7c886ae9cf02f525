using static Varnicle.Game.Tasks.TaskPanel;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The hint of a code or gap question, on the task screen or the phone's locked screen: the panel's
/// "HintButton" shows while the question has a hint and its answer is still open (while the countdown runs;
/// on the phone outside its missions, which has none, until the answer is judged), and pressing it (or its
/// key) puts the hint in the panel's "HintText". A hinted answer is judged like any other.
/// </summary>
internal sealed class TaskHint(TasksManager screen)
{
    public const string ButtonName = HintPrefab.ButtonName;
    public const string TextName = HintPrefab.TextName;
    public const string Label = "Hint:";

    /// <summary>The label's colour: a dark red that reads on the task panel's light paper.</summary>
    public const string LabelColor = "#8e3b30";

    private SceneObject? openPanel;

    /// <summary>The hint has been opened for the question on screen.</summary>
    public bool Taken { get; private set; }

    /// <summary>A panel opens for a new question: its hint is put away, and its button is there when the question has a hint.</summary>
    public void Prepare(SceneObject? panel)
    {
        openPanel = panel;
        Taken = false;
        Child(panel, TextName)?.SetActive(false);
        Child(panel, ButtonName)?.SetActive(screen.Session.Hint.Length > 0);
    }

    /// <summary>The hint button: only while the answer is open and the question has a hint.</summary>
    public void Show()
    {
        if (openPanel is not { ActiveInHierarchy: true } panel || !screen.AnswerOpen || screen.Session.Hint.Length == 0)
        {
            return;
        }

        if (Child(panel, TextName) is { } text)
        {
            if (LabelOf(text) is { } label)
            {
                label.Content = "<color=" + LabelColor + ">" + Label + "</color> " + CodeMarkup.Mark(screen.Session.Hint);
            }

            text.SetActive(true);
        }

        Child(panel, ButtonName)?.SetActive(false);
        Taken = true;
    }
}
