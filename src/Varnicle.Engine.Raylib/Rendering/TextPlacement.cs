namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>Where lines and blocks of text sit inside their box (window pixels, y down).</summary>
internal static class TextPlacement
{
    /// <summary>A line's left edge from the box's left edge.</summary>
    public static float LineOffset(TextAlignment alignment, float boxWidth, float lineWidth) => alignment switch
    {
        TextAlignment.Center => (boxWidth - lineWidth) / 2f,
        TextAlignment.Right => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>
    /// The block's top edge. With a box of height zero (world text) the box's top is the anchor:
    /// the block hangs below it (top), centres on it (middle) or stands on it (bottom).
    /// </summary>
    public static float BlockTop(VerticalAlignment alignment, float boxTop, float boxHeight, float blockHeight) => alignment switch
    {
        VerticalAlignment.Middle => boxTop + ((boxHeight - blockHeight) / 2f),
        VerticalAlignment.Bottom => boxTop + boxHeight - blockHeight,
        _ => boxTop,
    };
}
