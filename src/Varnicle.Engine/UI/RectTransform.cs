using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// Placement of a UI object inside its parent's rectangle, in canvas units with y pointing up
/// (origin at the parent's bottom-left corner). Anchors are fractions of the parent's size; when
/// both anchors are equal the object has a fixed size (<see cref="SizeDelta"/>), otherwise it
/// stretches and <see cref="SizeDelta"/> is added to the anchored span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point (or the anchored span's pivot point).</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    // The UI components on the same object, looked up once per change of the scene's components
    // so the per-frame layout pass does not search every object's component list each frame.
    private int partsVersion;

    internal Canvas? PartCanvas { get; private set; }

    internal CanvasGroup? PartGroup { get; private set; }

    internal Image? PartImage { get; private set; }

    internal Text? PartText { get; private set; }

    internal Button? PartButton { get; private set; }

    internal InputField? PartField { get; private set; }

    internal void RefreshParts(int version)
    {
        if (partsVersion == version)
        {
            return;
        }

        partsVersion = version;
        var o = GameObject;
        PartCanvas = o.GetComponent<Canvas>();
        PartGroup = o.GetComponent<CanvasGroup>();
        PartImage = o.GetComponent<Image>();
        PartText = o.GetComponent<Text>();
        PartButton = o.GetComponent<Button>();
        PartField = o.GetComponent<InputField>();
    }

    /// <summary>The rectangle in its parent's space (relative to the parent's bottom-left corner).</summary>
    public Rect2 LocalRect(Vector2 parentSize)
    {
        float minX = AnchorMin.X * parentSize.X;
        float maxX = AnchorMax.X * parentSize.X;
        float minY = AnchorMin.Y * parentSize.Y;
        float maxY = AnchorMax.Y * parentSize.Y;
        float w = maxX - minX + SizeDelta.X;
        float h = maxY - minY + SizeDelta.Y;
        float px = minX + ((maxX - minX) * Pivot.X) + AnchoredPosition.X;
        float py = minY + ((maxY - minY) * Pivot.Y) + AnchoredPosition.Y;
        float left = px - (w * Pivot.X);
        float bottom = py - (h * Pivot.Y);
        return new Rect2(left, bottom, left + w, bottom + h);
    }

    /// <summary>The rectangle in canvas space (bottom-left origin), walking up to the canvas root.</summary>
    public Rect2 CanvasRect
    {
        get
        {
            var parent = GameObject.Parent?.GetComponent<RectTransform>();
            if (parent is null || GameObject.GetComponent<Canvas>() is { IsRoot: true })
            {
                var canvas = GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.IsRoot)
                {
                    var size = canvas.CanvasSize;
                    return new Rect2(0, 0, size.X, size.Y);
                }

                return LocalRect(Vector2.Zero);
            }

            var p = parent.CanvasRect;
            var local = LocalRect(new Vector2(p.Width, p.Height));
            return new Rect2(p.MinX + local.MinX, p.MinY + local.MinY, p.MinX + local.MaxX, p.MinY + local.MaxY);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = CanvasRect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Sets a fixed-size placement relative to one anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }
}
