using System.Numerics;

namespace Varnicle.Game.Account;

/// <summary>Picks the canvas's reference resolution from the main camera's aspect ratio when the canvas is created.</summary>
public sealed class CanvasResolution : Component
{
    protected override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Services.Log.Warn($"'{GameObject.Path}' has no canvas scaler to set up.");
            return;
        }

        float aspect = Camera.Main(Scene)?.Aspect
            ?? (Services.Screen.Height > 0 ? (float)Services.Screen.Width / Services.Screen.Height : 1f);
        scaler.ReferenceResolution = ReferenceFor(aspect);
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
