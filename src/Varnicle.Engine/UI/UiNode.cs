namespace Varnicle.Engine.UI;

/// <summary>
/// One UI object as the last layout pass saw it: its rectangle in canvas units (bottom-left origin,
/// y up), the root canvas it belongs to and that canvas's scale factor, the opacity of the groups
/// above it, and whether it catches the pointer. <see cref="UiSystem.Nodes"/> lists them in drawing order.
/// </summary>
public readonly struct UiNode
{
    internal UiNode(SceneObject obj, Rect2 rect, Canvas canvas, float scaleFactor, float alpha, bool blocksRaycasts, bool isRaycastTarget)
    {
        Object = obj;
        CanvasRect = rect;
        Canvas = canvas;
        ScaleFactor = scaleFactor;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
        IsRaycastTarget = isRaycastTarget;
    }

    public SceneObject Object { get; }

    public Rect2 CanvasRect { get; }

    /// <summary>The root canvas the object is drawn on.</summary>
    public Canvas Canvas { get; }

    /// <summary>Window pixels per canvas unit of <see cref="Canvas"/>.</summary>
    public float ScaleFactor { get; }

    /// <summary>The product of the opacities of the canvas groups on and above the object.</summary>
    public float Alpha { get; }

    /// <summary>No canvas group on or above the object lets the pointer through.</summary>
    public bool BlocksRaycasts { get; }

    /// <summary>The object itself catches the pointer: a visible image that is a raycast target, or an input field or button without an image.</summary>
    public bool IsRaycastTarget { get; }
}
