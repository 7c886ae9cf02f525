using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// Scales a canvas so that its reference resolution fits the screen, matching width and height
/// in a blend: 0 matches the width, 1 the height (blended in log space, so halfway is fair to both).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return 1f;
        }

        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }
}
