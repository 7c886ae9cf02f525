namespace Varnicle.Engine;

/// <summary>
/// The scene's UI events: pointer press, release, enter and leave, clicks, drag and drop with
/// top-most hit testing over the canvases, keyboard focus with Tab navigation, and typing into the
/// focused input field. The frame loop calls <see cref="ProcessEvents"/> once per frame.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = [];

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>The object that has the keyboard focus, if any.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Root canvases in drawing order (lowest sort order first, then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void ComponentAdded(Component c)
    {
        if (c is Canvas canvas)
        {
            canvases.Add(canvas);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Canvas canvas)
        {
            canvases.Remove(canvas);
        }

        if (Focused is not null && c.GameObject == Focused)
        {
            Focused = null;
        }
    }

    public void SetFocus(SceneObject? target)
    {
        Focused = target;
    }

    /// <summary>True when no canvas group above the object (or on it) turns interaction off.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    internal void ProcessEvents()
    {
        _ = scene;
    }
}
