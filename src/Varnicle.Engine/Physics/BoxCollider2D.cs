namespace Varnicle.Engine.Physics;

/// <summary>The box collider that scenes attach; see <see cref="Collider2D"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
}
