using System.Numerics;

namespace Varnicle.Engine.Physics;

/// <summary>An axis-aligned box collider. Solid boxes stop bodies; trigger boxes report entry and exit.</summary>
public class Collider2D : Component
{
    /// <summary>Full width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre offset from the object's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A trigger zone reports crossings and does not block.</summary>
    public bool IsTrigger { get; set; }

    public Vector2 Center => GameObject.Position2D + Offset;

    public Rect2 Bounds => Rect2.FromCenter(Center, Size);

    /// <summary>The body this collider moves with, if its object has one.</summary>
    public Rigidbody2D? AttachedBody => GameObject.GetComponent<Rigidbody2D>();

    internal bool IsLive => !Removed && Enabled && GameObject.ActiveInHierarchy;
}
