using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the world (or a nested canvas inside one). Switching the
/// component off (<see cref="Component.Enabled"/> false) switches its drawing and its pointer
/// events off while the object stays active.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A root canvas has no canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = GameObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit, from the canvas scaler (1 without one); the player's text size grows the texts inside their boxes instead.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = RootCanvas.GameObject.GetComponent<CanvasScaler>();
            return scaler?.ScaleFactorFor(Services.Screen.Width, Services.Screen.Height) ?? 1f;
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Services.Screen.Width / s, Services.Screen.Height / s);
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = GameObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Drawn: active in the hierarchy, switched on, and so is every canvas above it.</summary>
    public bool IsDrawn
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            for (var p = GameObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is { Enabled: false })
                {
                    return false;
                }
            }

            return true;
        }
    }
}
