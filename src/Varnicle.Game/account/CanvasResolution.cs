using System.Numerics;

namespace Varnicle.Game.Account;

/// <summary>
/// Picks the canvas's reference resolution from the window's aspect ratio, and scales the canvas
/// so that the whole reference rectangle fits the window: a window wider than the reference gives
/// the canvas more width, a narrower one more height, and nothing laid out for the reference is cut
/// off. Picked again whenever the window changes its size.
/// </summary>
public sealed class CanvasResolution : Component
{
    private CanvasScaler? scaler;

    /// <summary>A reference of the canvas's own instead of the table's (a panel too big for the table's smallest).</summary>
    internal Vector2? fixedReference;

    /// <summary>The fewest canvas units of height the canvas's panels need: a shorter reference of the table is enlarged, keeping its shape.</summary>
    internal float minimumHeight;
    private int shownWidth = -1;
    private int shownHeight = -1;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Services.Log.Warn($"'{GameObject.Path}' has no canvas scaler to set up.");
            return;
        }

        Pick();
    }

    protected override void Update()
    {
        if (scaler is not null && (Services.Screen.Width != shownWidth || Services.Screen.Height != shownHeight))
        {
            Pick();
        }
    }

    private void Pick()
    {
        shownWidth = Services.Screen.Width;
        shownHeight = Services.Screen.Height;
        float aspect = shownHeight > 0 ? (float)shownWidth / shownHeight : Camera.Main(Scene)?.Aspect ?? 1f;
        var reference = fixedReference ?? ReferenceFor(aspect);
        if (reference.Y < minimumHeight)
        {
            reference *= minimumHeight / reference.Y;
        }
        scaler!.ReferenceResolution = reference;

        // Match the side that is short against the reference, so the reference fits inside.
        scaler.MatchWidthOrHeight = aspect >= reference.X / reference.Y ? 1f : 0f;
    }

    /// <summary>The reference resolution for an aspect ratio (width over height), top row first.</summary>
    public static Vector2 ReferenceFor(float aspect)
    {
        if (aspect >= 1.87f)
        {
            return new Vector2(812, 375);
        }

        if (aspect >= 1.7f)
        {
            return new Vector2(960, 540);
        }

        if (aspect > 1.6f)
        {
            return new Vector2(1280, 768);
        }

        if (aspect == 1.6f)
        {
            return new Vector2(1280, 800);
        }

        if (aspect >= 1.5f)
        {
            return new Vector2(960, 640);
        }

        return new Vector2(1024, 768);
    }
}
