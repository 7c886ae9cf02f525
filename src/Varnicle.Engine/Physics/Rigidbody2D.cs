using System.Numerics;

namespace Varnicle.Engine.Physics;

/// <summary>
/// A kinematic 2D body. <see cref="MovePosition"/> asks for a move that the next physics step carries
/// out with collisions resolved; <see cref="Position"/> places the body at a point at once.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Vector2? PendingMove { get; private set; }

    /// <summary>The body's position; setting it places the body there without sweeping (a door, a spawn point).</summary>
    public Vector2 Position
    {
        get => GameObject.Position2D;
        set
        {
            PendingMove = null;
            var p = GameObject.Position;
            GameObject.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Moves toward the target in the next physics step, stopping at solid colliders.</summary>
    public void MovePosition(Vector2 target)
    {
        if (float.IsFinite(target.X) && float.IsFinite(target.Y))
        {
            PendingMove = target;
        }
    }

    internal void ClearPendingMove() => PendingMove = null;
}
