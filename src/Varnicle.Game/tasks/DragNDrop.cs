using System.Numerics;

namespace Varnicle.Game.Tasks;

/// <summary>
/// An answer chip of the gap-fill task: it follows the pointer while dragged and lets the drop
/// reach the gap beneath it. It stays where it is released, but never leaves its panel.
/// </summary>
public sealed class DragNDrop : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectable
{
    /// <summary>The task screen's canvas: its scale factor turns pointer pixels into the chip's units.</summary>
    [Wired] private Canvas? canvas;

    /// <summary>The chip's group settings; the gaps change them too.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The chip's anchored position when the scene started.</summary>
    public Vector3 startPos;

    private RectTransform? rectTransform;

    /// <summary>The builder's wiring step: the task screen's canvas.</summary>
    public void Wire(Canvas canvas) => this.canvas = canvas;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
        if (rectTransform is not null)
        {
            startPos = new Vector3(rectTransform.AnchoredPosition, 0);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Lift(true);
        Services.Log.Info("Begin Drag");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (rectTransform is null)
        {
            return;
        }

        float scale = canvas?.ScaleFactor ?? 1f;
        if (!(scale > 0f))
        {
            scale = 1f;
        }

        rectTransform.AnchoredPosition = KeptInPanel(rectTransform.AnchoredPosition + (eventData.Delta / scale));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Lift(false);
        Services.Log.Info("End Drag");
    }

    public bool AcceptsPointerFocus => false;

    /// <summary>A chip waiting to be placed can be reached with Tab; one in a gap is hidden.</summary>
    public bool AcceptsTabFocus => GetComponent<Image>() is { Visible: true };

    public void OnSelect()
    {
    }

    public void OnDeselect()
    {
    }

    /// <summary>Return or Space picks this chip, to be put into the gap chosen next.</summary>
    public void OnKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
        {
            GameObject.Parent?.GetComponent<GapKeyboard>()?.Pick(GameObject);
        }
    }

    /// <summary>A lifted chip shows faded and lets the pointer through to the gap under it.</summary>
    private void Lift(bool lifted)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = lifted ? 0.8f : 1f;
            canvasGroup.BlocksRaycasts = !lifted;
        }
    }

    /// <summary>The position moved back as far as needed for the whole chip to stay inside its parent panel.</summary>
    private Vector2 KeptInPanel(Vector2 position)
    {
        var parent = GameObject.Parent?.GetComponent<RectTransform>();
        if (rectTransform is null || parent is null)
        {
            return position;
        }

        var parentSize = parent.Size;
        var old = rectTransform.AnchoredPosition;
        rectTransform.AnchoredPosition = position;
        var r = rectTransform.LocalRect(parentSize);
        rectTransform.AnchoredPosition = old;
        float dx = r.MinX < 0 ? -r.MinX : r.MaxX > parentSize.X ? parentSize.X - r.MaxX : 0;
        float dy = r.MinY < 0 ? -r.MinY : r.MaxY > parentSize.Y ? parentSize.Y - r.MaxY : 0;
        return position + new Vector2(dx, dy);
    }
}
