namespace Varnicle.Game.Tasks;

/// <summary>
/// A gap of the gap-fill task. A chip dropped on an empty gap fills it and counts towards the four;
/// a chip dropped on a filled gap replaces the one there, which goes back to where the new chip came from.
/// </summary>
public sealed class DropSlot : Component, IDropHandler, ISelectable
{
    public const string ManagerObjectName = "CanvasManagersScripts";
    public const string GapPanelName = "Task2";

    /// <summary>No chip has been dropped here since the last reset.</summary>
    public bool isEmpty = true;

    [Wired] private TasksManager? tasksManager;

    /// <summary>What the gap showed before the last replacing drop.</summary>
    public string placedText = "";

    public SceneObject? canvasManagerScripts;

    /// <summary>The builder's wiring step: the task screen that says what a dropped chip shows in this gap.</summary>
    public void Wire(TasksManager tasksManager) => this.tasksManager = tasksManager;

    protected override void Awake()
    {
        isEmpty = true;
        canvasManagerScripts = Scene.Find(ManagerObjectName);
    }

    public void OnDrop(PointerEventData eventData) => Receive(eventData.PointerDrag);

    /// <summary>Puts a chip into this gap, by a drop or from the keyboard: the same rules either way.</summary>
    public void Receive(SceneObject? chip)
    {
        if (chip is null || tasksManager is null)
        {
            return;
        }

        var label = Label(GameObject);
        if (isEmpty)
        {
            if (canvasManagerScripts?.GetComponent<TasksManager>() is { } counting)
            {
                counting.counter++;
            }

            Place(chip);
            if (tasksManager.DropText(chip.Name, GameObject.Name) is not { } shown)
            {
                return;
            }

            if (label is not null)
            {
                label.Content = shown;
            }

            isEmpty = false;
            return;
        }

        Place(chip);
        placedText = label?.Content ?? "";
        var panel = Scene.Find(GapPanelName);
        if (panel is not null)
        {
            foreach (var other in panel.Children)
            {
                if (!other.Name.Contains("Answer", StringComparison.Ordinal) || Label(other)?.Content != placedText)
                {
                    continue;
                }

                // The displaced chip takes the place the new one came from.
                if (other.GetComponent<Image>() is { } image)
                {
                    image.Visible = true;
                }

                if (other.GetComponent<RectTransform>() is { } rect && chip.GetComponent<DragNDrop>() is { } dropped)
                {
                    rect.AnchoredPosition = new(dropped.startPos.X, dropped.startPos.Y);
                }

                if (tasksManager.DropText(chip.Name, GameObject.Name) is { } shown && label is not null)
                {
                    label.Content = shown;
                }

                break;
            }
        }
    }

    public bool AcceptsPointerFocus => false;

    public bool AcceptsTabFocus => true;

    public void OnSelect()
    {
    }

    public void OnDeselect()
    {
    }

    /// <summary>Return or Space puts the chip picked from the keyboard here.</summary>
    public void OnKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
        {
            GameObject.Parent?.GetComponent<GapKeyboard>()?.PlaceOn(this);
        }
    }

    /// <summary>Puts a chip onto this gap: its picture hides and the gap's label shows its answer.</summary>
    private void Place(SceneObject chip)
    {
        if (chip.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }

        var rect = chip.GetComponent<RectTransform>();
        var own = GetComponent<RectTransform>();
        if (rect is not null && own is not null)
        {
            rect.AnchoredPosition = own.AnchoredPosition;
        }

        if (chip.GetComponent<Image>() is { } image)
        {
            image.Visible = false;
        }
    }

    private static Text? Label(SceneObject o) => o.ChildCount > 0 ? o.GetChild(0).GetComponent<Text>() : null;
}
