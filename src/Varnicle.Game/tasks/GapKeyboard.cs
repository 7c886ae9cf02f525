namespace Varnicle.Game.Tasks;

/// <summary>
/// Gap fill without a mouse, on the gap panel: a chip's number (1–5, shown on it) picks it and a
/// gap's number (1–4, shown in it) puts it there, or Tab to a chip and Return, Tab to a gap and
/// Return. The placement follows the drop's rules (a chip put on a filled gap sends the one there
/// home). Backspace lets go of a picked chip, or else takes the last chip placed back home.
/// </summary>
public sealed class GapKeyboard : Component
{
    public const string PickedName = "Picked";

    /// <summary>The tint of a picked chip.</summary>
    public static readonly Color PickedTint = Color.FromBytes(0xff, 0xe0, 0x8a);

    [Wired] private TasksManager? tasksManager;

    /// <summary>The builder's wiring step: the task screen that takes a placed chip back home.</summary>
    public void Wire(TasksManager tasksManager) => this.tasksManager = tasksManager;

    private SceneObject? picked;
    private (DropSlot Gap, SceneObject Chip)? lastPlaced;
    private long shownInFrame = -2;

    /// <summary>The chip waiting for its gap, or null.</summary>
    public SceneObject? Picked => picked;

    public void Pick(SceneObject chip)
    {
        if (chip.GetComponent<Image>() is not { Visible: true } || !chip.ActiveInHierarchy)
        {
            return;
        }

        LetGo();
        picked = chip;
        if (chip.GetComponent<Image>() is { } image)
        {
            image.Color = PickedTint;
        }

        // The keyboard goes on to the gaps, so Return puts the chip into the first one.
        if (GameObject.Find("Gap1") is { } first)
        {
            Scene.Ui.SetFocus(first);
        }
    }

    public void PlaceOn(DropSlot gap)
    {
        if (picked is not { } chip)
        {
            return;
        }

        LetGo();
        gap.Receive(chip);
        lastPlaced = (gap, chip);
    }

    /// <summary>Lets go of the picked chip, if any.</summary>
    public void LetGo()
    {
        if (picked?.GetComponent<Image>() is { } image)
        {
            image.Color = Color.White;
        }

        picked = null;
    }

    protected override void OnDisable()
    {
        LetGo();
        lastPlaced = null;
    }

    protected override void Update()
    {
        long frame = Time.FrameCount;
        if (!Scene.Ui.IsShown(GameObject))
        {
            return;
        }

        // Keys count only once the panel has been on screen a frame, as for every on-screen control.
        bool shownBefore = shownInFrame == frame - 1;
        shownInFrame = frame;
        if (!shownBefore)
        {
            LetGo();
            lastPlaced = null;
            return;
        }

        for (int n = 1; n <= 5; n++)
        {
            if (!Input.GetKeyDown(Key.Digit0 + n))
            {
                continue;
            }

            if (picked is null)
            {
                if (GameObject.Find("Answer" + n) is { } chip)
                {
                    Pick(chip);
                }
            }
            else if (n <= 4 && GameObject.Find("Gap" + n)?.GetComponent<DropSlot>() is { } gap)
            {
                PlaceOn(gap);
            }

            return;
        }

        if (Input.GetKeyDown(Key.Backspace))
        {
            if (picked is not null)
            {
                LetGo();
            }
            else if (lastPlaced is { } last && tasksManager is not null)
            {
                lastPlaced = null;
                tasksManager.TakeBack(last.Gap, last.Chip);
            }
        }
    }
}
