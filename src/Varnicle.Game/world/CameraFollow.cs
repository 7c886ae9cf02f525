using System.Numerics;

namespace Varnicle.Game.World;

/// <summary>Keeps the camera on its target, inside the area's bounds where the area is larger than the view.</summary>
public sealed class CameraFollow : Component
{
    [Wired] private SceneObject? target;

    /// <summary>The area the view should stay inside, in world units.</summary>
    public Rect2 bounds = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    private Camera? cam;

    /// <summary>The builder's wiring step: what the camera follows.</summary>
    public void Wire(SceneObject target) => this.target = target;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (target is null || cam is null)
        {
            return;
        }

        var p = target.Position2D;
        float halfH = cam.OrthographicSize;
        float halfW = halfH * cam.Aspect;
        float x = Clamp(p.X, bounds.MinX + halfW, bounds.MaxX - halfW);
        float y = Clamp(p.Y, bounds.MinY + halfH, bounds.MaxY - halfH);
        GameObject.Position = new Vector3(x, y, GameObject.Position.Z);
    }

    // When the area is narrower than the view, centre on the area.
    private static float Clamp(float v, float min, float max) => min > max ? (min + max) / 2 : Math.Clamp(v, min, max);
}
