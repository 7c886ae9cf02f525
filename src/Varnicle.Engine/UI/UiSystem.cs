using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// The scene's UI events: pointer press, release, enter and leave, clicks, drag and drop with
/// top-most hit testing over the canvases, keyboard focus with Tab navigation, and typing into the
/// focused input field. The frame loop calls <see cref="ProcessEvents"/> once per frame, after the
/// physics steps; it also lays the UI out (label wrap widths, button looks) for drawing.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly UiLayout layout;
    private readonly PointerRouter pointer;
    private readonly List<InputField> fields = [];
    private readonly List<SceneObject> navigable = [];
    private long focusSetByCodeFrame = -1;

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
        layout = new UiLayout(scene);
        pointer = new PointerRouter(scene, layout, this);
    }

    /// <summary>The object that has the keyboard focus, if any.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>
    /// While set and active, Tab and Shift+Tab go round the controls under this object only: a panel
    /// open over the others (a dialog) keeps the keyboard to itself. Whoever sets it clears it on closing.
    /// </summary>
    public SceneObject? FocusScope { get; set; }

    /// <summary>Root canvases in drawing order (lowest sort order first, then creation order).</summary>
    public ListView<Canvas> Canvases
    {
        get
        {
            layout.RefreshRoots();
            return new ListView<Canvas>(layout.Roots);
        }
    }

    /// <summary>
    /// The drawn UI objects in drawing order (root canvases by sort order, each tree depth-first in
    /// child order) with their canvas rectangles, as of the last layout pass. Call
    /// <see cref="UpdateLayout"/> first to see changes made since the frame's UI events.
    /// </summary>
    public ListView<UiNode> Nodes => new(layout.Nodes);

    /// <summary>The top-most object under the pointer in the last frame, if any.</summary>
    public SceneObject? PointerOver => pointer.Hit;

    /// <summary>The object being dragged, while a drag is under way.</summary>
    public SceneObject? Dragged => pointer.Dragged;

    /// <summary>Window pixels a held pointer must move before a drag begins.</summary>
    public float DragThreshold
    {
        get => pointer.DragThreshold;
        set => pointer.DragThreshold = Math.Max(0f, value);
    }

    internal void ComponentAdded(Component c)
    {
        layout.ComponentAdded(c);
        if (c is InputField field)
        {
            fields.Add(field);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        layout.ComponentRemoved(c);
        if (c is InputField field)
        {
            fields.Remove(field);
            field.IsFocused = false;
        }

        if (Focused is not null && ReferenceEquals(c.GameObject, Focused) && (c is ISelectable || Focused.IsDestroyed))
        {
            Focused = null;
        }
    }

    /// <summary>
    /// Gives the keyboard focus to an object (null clears it). The field that loses it raises its
    /// end-edit event; a field that gets it is ready for typing with the caret at the end.
    /// </summary>
    public void SetFocus(SceneObject? target)
    {
        // Game code that moves the focus on Tab itself must not see it moved a second time.
        focusSetByCodeFrame = scene.Time.FrameCount;
        ChangeFocus(target);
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

    /// <summary>Active in the hierarchy, every canvas on and above it drawn, and no group above it fully transparent.</summary>
    public bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { Enabled: false })
            {
                return false;
            }

            if (o.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The top-most UI object under a window pixel (top-left origin) that catches the pointer.</summary>
    public SceneObject? HitTest(Vector2 windowPixel)
    {
        layout.Update();
        return layout.HitTest(windowPixel);
    }

    /// <summary>The window pixel (top-left origin) at the centre of a UI object's rectangle.</summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Path}' is not a UI object.");
        Canvas? canvas = null;
        for (var o = obj; o is not null && canvas is null; o = o.Parent)
        {
            canvas = o.GetComponent<Canvas>();
        }

        if (canvas is null)
        {
            throw new InvalidOperationException($"'{obj.Path}' is not under a canvas.");
        }

        var centre = rect.CanvasRect.Center * canvas.RootCanvas.ScaleFactor;
        return new Vector2(centre.X, scene.Services.Screen.Height - centre.Y);
    }

    /// <summary>Lays the UI out again now: label wrap widths, button looks and <see cref="Nodes"/>.</summary>
    public void UpdateLayout()
    {
        layout.Update();
        SyncFields();
    }

    /// <summary>Can take the focus by Tab: an active, shown control that accepts it (an interactable, navigable field or button).</summary>
    public bool IsNavigable(SceneObject obj) =>
        ActiveSelectable(obj) is { AcceptsTabFocus: true } && GroupsAllowInteraction(obj) && IsShown(obj);

    /// <summary>The object's active control that can hold the focus, if it has one.</summary>
    private static ISelectable? ActiveSelectable(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ISelectable selectable && components[i].IsActiveAndEnabled)
            {
                return selectable;
            }
        }

        return null;
    }

    /// <summary>
    /// The next navigable control after <paramref name="from"/> in scene order (depth-first over the
    /// roots, children in order), wrapping around; the previous one when <paramref name="backwards"/>.
    /// From nothing, the first (or last). Null when there is no other control to go to. Inside the
    /// <see cref="FocusScope"/> only, while there is one.
    /// </summary>
    public SceneObject? NextNavigable(SceneObject? from, bool backwards = false)
    {
        navigable.Clear();
        int slot = -1;
        bool included = false;
        if (FocusScope is { ActiveInHierarchy: true, IsDestroyed: false } scope)
        {
            CollectNavigable(scope, from, ref slot, ref included);
        }
        else
        {
            foreach (var root in scene.Roots)
            {
                CollectNavigable(root, from, ref slot, ref included);
            }
        }

        int n = navigable.Count;
        if (n == 0)
        {
            return null;
        }

        SceneObject next;
        if (slot < 0)
        {
            next = backwards ? navigable[n - 1] : navigable[0];
        }
        else if (backwards)
        {
            next = navigable[(slot - 1 + n) % n];
        }
        else
        {
            next = navigable[(included ? slot + 1 : slot) % n];
        }

        return ReferenceEquals(next, from) ? null : next;
    }

    private void CollectNavigable(SceneObject obj, SceneObject? from, ref int slot, ref bool included)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        bool isNavigable = IsNavigable(obj);
        if (ReferenceEquals(obj, from))
        {
            slot = navigable.Count;
            included = isNavigable;
        }

        if (isNavigable)
        {
            navigable.Add(obj);
        }

        int count = obj.ChildCount;
        for (int i = 0; i < count; i++)
        {
            CollectNavigable(obj.GetChild(i), from, ref slot, ref included);
        }
    }

    internal void ProcessEvents()
    {
        bool focusSetByCode = focusSetByCodeFrame == scene.Time.FrameCount;
        if (Focused is not null && !Focused.ActiveInHierarchy)
        {
            ChangeFocus(null);
        }

        layout.Update();
        pointer.Process();
        ProcessKeyboard(focusSetByCode);
        SyncFields();
    }

    /// <summary>A press on a control that accepts the focus (a field, a navigable button) focuses it; a press anywhere else clears it.</summary>
    internal void FocusFromPointer(SceneObject? hit)
    {
        SceneObject? target = null;
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (ActiveSelectable(o) is { } control)
            {
                target = control.AcceptsPointerFocus && GroupsAllowInteraction(o) ? o : null;
                break;
            }
        }

        ChangeFocus(target);
    }

    private void ChangeFocus(SceneObject? target)
    {
        if (ReferenceEquals(target, Focused))
        {
            return;
        }

        var old = Focused;
        Focused = target;
        if (old is not null && ActiveSelectableOrAny(old) is { } oldControl)
        {
            Guarded.Run(scene.Services.Log, oldControl, "losing the focus", oldControl, static c => c.OnDeselect());

            // A listener of the old control may have moved the focus on already.
            if (!ReferenceEquals(Focused, target))
            {
                return;
            }
        }

        if (target is not null && ActiveSelectableOrAny(target) is { } control)
        {
            Guarded.Run(scene.Services.Log, control, "getting the focus", control, static c => c.OnSelect());
        }
    }

    /// <summary>The object's control, active or not (a control that was just hidden still loses its focus).</summary>
    private static ISelectable? ActiveSelectableOrAny(SceneObject obj) => ActiveSelectable(obj) ?? obj.GetComponent<ISelectable>();

    private void ProcessKeyboard(bool focusSetByCode)
    {
        var focused = Focused;
        if (focused is null)
        {
            return;
        }

        var input = scene.Input;
        if (ActiveSelectable(focused) is { } control && IsShown(focused))
        {
            Guarded.Run(scene.Services.Log, control, "handling the keyboard", (control, input), static x => x.control.OnKeyboard(x.input));
        }

        if (!ReferenceEquals(Focused, focused))
        {
            return;
        }

        if (input.GetKeyDown(Key.Escape))
        {
            ChangeFocus(null);
            return;
        }

        if (focusSetByCode)
        {
            return;
        }

        // Each Tab of the frame moves once, backwards when Shift was held as it went down.
        foreach (var e in input.Events)
        {
            if (e.IsKeyDown(Key.Tab) && Focused is { } from && NextNavigable(from, e.Shift) is { } next)
            {
                ChangeFocus(next);
            }
        }
    }

    private void SyncFields()
    {
        foreach (var field in fields)
        {
            field.SyncLabels();
        }
    }

}
