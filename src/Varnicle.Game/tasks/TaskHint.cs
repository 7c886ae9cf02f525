using static Varnicle.Game.Tasks.TaskPanel;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The hint of a code or gap question: the panel's "HintButton" shows while the question has a hint and the
/// countdown runs, and pressing it (or its key) puts the hint in the panel's "HintText". A hinted answer is
/// judged like any other.
/// </summary>
internal sealed class TaskHint(TasksManager screen)
{
    public const string ButtonName = "HintButton";
    public const string TextName = "HintText";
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

    /// <summary>The hint button: only while the countdown runs and the question has a hint.</summary>
    public void Show()
    {
        if (openPanel is not { ActiveInHierarchy: true } panel || screen.stopTimer || screen.Session.Hint.Length == 0)
        {
            return;
        }

        if (Child(panel, TextName) is { } text)
        {
            if (text.GetComponent<Text>() is { } label)
            {
                label.Content = "<color=" + LabelColor + ">" + Label + "</color> " + CodeMarkup.Mark(screen.Session.Hint);
            }

            text.SetActive(true);
        }

        Child(panel, ButtonName)?.SetActive(false);
        Taken = true;
    }
}
