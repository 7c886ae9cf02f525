using System.Numerics;

namespace Varnicle.Engine.Physics;

/// <summary>An axis-aligned rectangle by its minimum and maximum corners.</summary>
public readonly record struct Rect2(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Rect2 FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - (size.X / 2), center.Y - (size.Y / 2), center.X + (size.X / 2), center.Y + (size.Y / 2));

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    public Vector2 Center => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);

    /// <summary>Overlap with a positive area; touching edges do not count.</summary>
    public bool Overlaps(in Rect2 other) => MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
}
