namespace Varnicle.Engine.Rendering;

/// <summary>
/// How many window pixels a world unit takes: the window's height over the view's height, moved to
/// a whole multiple of the art's pixels per unit when that is within <see cref="SnapTolerance"/>, so
/// pixel art is drawn with every art pixel the same size (no uneven columns, no shimmer while walking).
/// The window draws with it, and world objects that must stay on screen measure with it.
/// </summary>
public static class WorldScale
{
    /// <summary>How far the zoom may move to land on a whole number of window pixels per art pixel.</summary>
    public const float SnapTolerance = 0.03f;

    /// <summary>The art's pixels per world unit, unless the window is told otherwise.</summary>
    public const int ArtPixelsPerUnit = 16;

    public static float PixelsPerUnit(int screenHeight, float orthographicSize, int artPixelsPerUnit = ArtPixelsPerUnit)
    {
        if (screenHeight <= 0 || !(orthographicSize > 0) || float.IsInfinity(orthographicSize))
        {
            return 1f;
        }

        float exact = screenHeight / (2f * orthographicSize);
        if (artPixelsPerUnit <= 0)
        {
            return exact;
        }

        float scale = exact / artPixelsPerUnit;
        float whole = MathF.Round(scale);
        return whole >= 1f && MathF.Abs(whole - scale) <= scale * SnapTolerance ? whole * artPixelsPerUnit : exact;
    }
}
