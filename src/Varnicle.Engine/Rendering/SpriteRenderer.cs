using System.Numerics;

namespace Varnicle.Engine.Rendering;

/// <summary>Draws a sprite in the world, centred on its object, with a size in world units.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn width and height in world units (local units of the object).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw lower objects (smaller y) on top.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Where the object's position sits on the sprite: (0.5, 0.5) is the centre, (0.5, 0) the bottom middle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Drawing switched off while the object stays active.</summary>
    public bool Visible { get; set; } = true;
}
