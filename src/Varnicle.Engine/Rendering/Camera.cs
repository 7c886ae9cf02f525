namespace Varnicle.Engine.Rendering;

/// <summary>
/// An orthographic camera. The active camera is the first active and enabled one in scene order;
/// cameras are switched by activating one and deactivating the other.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Width divided by height of the drawing surface, as a single-precision number.</summary>
    public float Aspect
    {
        get
        {
            var screen = Services.Screen;
            return screen.Height <= 0 ? 1f : (float)screen.Width / screen.Height;
        }
    }

    /// <summary>The scene's main camera: the first active and enabled camera.</summary>
    public static Camera? Main(Scene scene)
    {
        foreach (var c in scene.AllComponents)
        {
            if (c is Camera cam && cam.IsActiveAndEnabled)
            {
                return cam;
            }
        }

        return null;
    }
}
