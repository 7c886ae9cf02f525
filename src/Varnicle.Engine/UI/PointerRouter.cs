using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// Turns the pointer's position and left button into UI events. Each event goes to the first object,
/// from the one under the pointer up through its parents, with an active handler for it: enter and
/// exit as the hovered objects change (also while the button is held), down on press, up to the
/// pressed object on release, click when released over the same clickable object, and drag and drop
/// once a held pointer has moved past <see cref="DragThreshold"/>.
/// </summary>
internal sealed class PointerRouter
{
    private readonly Scene scene;
    private readonly UiLayout layout;
    private readonly UiSystem ui;
    private readonly PointerEventData data = new();

    // What a failing handler was doing, made once so that delivering an event builds no text.
    private static readonly string[] HandlingPhrases = [.. Enum.GetValues<PointerEventKind>().OrderBy(k => (int)k).Select(k => "handling pointer " + k)];

    // The hovered objects, the one under the pointer first, then its parents.
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> entering = [];

    private bool pressing;
    private SceneObject? pressHit;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastDragPosition;

    public PointerRouter(Scene scene, UiLayout layout, UiSystem ui)
    {
        this.scene = scene;
        this.layout = layout;
        this.ui = ui;
    }

    /// <summary>Window pixels a held pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The top-most object under the pointer in this frame.</summary>
    public SceneObject? Hit { get; private set; }

    public SceneObject? Dragged => dragging ? dragTarget : null;

    public void Process()
    {
        var input = scene.Input;
        var position = input.PointerPosition;
        Hit = input.PointerPresent ? layout.HitTest(position) : null;
        data.Position = ToScreen(position);
        data.Delta = YUp(input.PointerDelta);
        data.Button = PointerButton.Left;
        UpdateHover(Hit);

        // Every press and release of the frame, in order: a click quicker than a frame is still a click.
        foreach (var e in input.Events)
        {
            if (!e.IsPointer(PointerButton.Left))
            {
                continue;
            }

            if (e.Kind == InputEventKind.PointerDown)
            {
                if (pressing)
                {
                    Release(position);
                }

                Press(position);
            }
            else if (pressing)
            {
                EndDragIfGone();

                // The way to where the button was let go is part of the drag.
                MoveDrag(position);
                Release(position);
            }
        }

        if (pressing)
        {
            EndDragIfGone();
            MoveDrag(position);
            if (!input.GetPointer(PointerButton.Left))
            {
                Release(position);
            }
        }
    }

    private void Press(Vector2 position)
    {
        pressing = true;
        pressHit = Hit;
        pressPosition = position;
        lastDragPosition = position;
        dragging = false;
        data.PointerDrag = null;

        ui.FocusFromPointer(Hit);

        var down = FindHandler(Hit, PointerEventKind.Down);
        clickTarget = FindHandler(Hit, PointerEventKind.Click);
        data.PointerPress = down ?? clickTarget ?? Hit;
        if (down is not null)
        {
            Send(down, PointerEventKind.Down);
        }

        dragTarget = FindHandler(Hit, PointerEventKind.Drag);
    }

    private void MoveDrag(Vector2 position)
    {
        if (dragTarget is null)
        {
            return;
        }

        if (!dragging)
        {
            if (Vector2.Distance(position, pressPosition) <= DragThreshold)
            {
                return;
            }

            // A drag is not a click, even if it ends over the pressed object.
            dragging = true;
            clickTarget = null;
            data.PointerDrag = dragTarget;
            Send(dragTarget, PointerEventKind.BeginDrag);
        }

        if (position != lastDragPosition && dragging && dragTarget is not null)
        {
            // Movement since the last drag event (the press, for the first one), so the dragged
            // object keeps up with the pointer from the start.
            data.Delta = YUp(position - lastDragPosition);
            lastDragPosition = position;
            Send(dragTarget, PointerEventKind.Drag);
        }
    }

    private void Release(Vector2 position)
    {
        pressing = false;
        var pressed = pressHit;
        var click = clickTarget;
        var dragged = dragging ? dragTarget : null;
        pressHit = null;
        clickTarget = null;
        dragTarget = null;
        dragging = false;

        var up = FindHandler(pressed, PointerEventKind.Up);
        if (up is not null)
        {
            Send(up, PointerEventKind.Up);
        }

        if (dragged is not null)
        {
            // Hit again now: the dragged object usually stopped catching the pointer when its drag
            // began, which may have been in this very frame, so the drop reaches what lies below it.
            layout.Update();
            var below = scene.Input.PointerPresent ? layout.HitTest(position) : null;
            data.PointerDrag = dragged;
            var drop = FindHandler(below, PointerEventKind.Drop);
            if (drop is not null && dragged.ActiveInHierarchy)
            {
                Send(drop, PointerEventKind.Drop);
            }

            Send(dragged, PointerEventKind.EndDrag, evenInactive: true);
            data.PointerDrag = null;
        }
        else if (click is not null && ReferenceEquals(FindHandler(Hit, PointerEventKind.Click), click))
        {
            Send(click, PointerEventKind.Click);
        }

        data.PointerPress = null;
    }

    /// <summary>
    /// A dragged object that was deactivated or destroyed cannot land: its drag ends at once, and it
    /// is still told, so it can restore what it changed when the drag began.
    /// </summary>
    private void EndDragIfGone()
    {
        if (dragTarget is null || dragTarget.ActiveInHierarchy)
        {
            return;
        }

        var gone = dragTarget;
        dragTarget = null;
        if (dragging)
        {
            dragging = false;
            data.PointerDrag = gone;
            Send(gone, PointerEventKind.EndDrag, evenInactive: true);
            data.PointerDrag = null;
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        if (hovered.Count > 0 ? ReferenceEquals(hovered[0], hit) : hit is null)
        {
            return;
        }

        SceneObject? common = null;
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (hovered.Contains(o))
            {
                common = o;
                break;
            }
        }

        data.PointerEnter = hit;
        int exits = common is null ? hovered.Count : hovered.IndexOf(common);
        for (int i = 0; i < exits; i++)
        {
            var o = hovered[i];
            if (HasHandler(o, PointerEventKind.Exit))
            {
                Send(o, PointerEventKind.Exit);
            }
        }

        hovered.RemoveRange(0, exits);
        entering.Clear();
        for (var o = hit; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            entering.Add(o);
        }

        hovered.InsertRange(0, entering);
        foreach (var o in entering)
        {
            if (HasHandler(o, PointerEventKind.Enter))
            {
                Send(o, PointerEventKind.Enter);
            }
        }
    }

    /// <summary>The object or first parent with an active component that takes this event.</summary>
    private static SceneObject? FindHandler(SceneObject? from, PointerEventKind kind)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            if (HasHandler(o, kind))
            {
                return o;
            }
        }

        return null;
    }

    private static bool HasHandler(SceneObject obj, PointerEventKind kind)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && Handles(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        PointerEventKind.Drop => c is IDropHandler,
        _ => false,
    };

    /// <summary>Delivers an event to every component of the object that takes it; a failing handler is logged.</summary>
    private void Send(SceneObject target, PointerEventKind kind, bool evenInactive = false)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed || (!evenInactive && !c.IsActiveAndEnabled) || !Handles(c, kind))
            {
                continue;
            }

            Guarded.Run(scene.Services.Log, c, HandlingPhrases[(int)kind], (router: this, c, kind), static x => x.router.Deliver(x.c, x.kind));
        }
    }

    private void Deliver(Component c, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.Down:
                ((IPointerDownHandler)c).OnPointerDown(data);
                break;
            case PointerEventKind.Up:
                ((IPointerUpHandler)c).OnPointerUp(data);
                break;
            case PointerEventKind.Enter:
                ((IPointerEnterHandler)c).OnPointerEnter(data);
                break;
            case PointerEventKind.Exit:
                ((IPointerExitHandler)c).OnPointerExit(data);
                break;
            case PointerEventKind.Click:
                ((IPointerClickHandler)c).OnPointerClick(data);
                break;
            case PointerEventKind.BeginDrag:
                ((IBeginDragHandler)c).OnBeginDrag(data);
                break;
            case PointerEventKind.Drag:
                ((IDragHandler)c).OnDrag(data);
                break;
            case PointerEventKind.EndDrag:
                ((IEndDragHandler)c).OnEndDrag(data);
                break;
            case PointerEventKind.Drop:
                ((IDropHandler)c).OnDrop(data);
                break;
        }
    }

    private Vector2 ToScreen(Vector2 windowPixel) => new(windowPixel.X, scene.Services.Screen.Height - windowPixel.Y);

    private static Vector2 YUp(Vector2 windowDelta) => new(windowDelta.X, -windowDelta.Y);
}
