using System.Numerics;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Where an object is drawn: its position and scale with every ancestor's scale applied to the
/// offsets below it, so a scaled parent (a bubble popping up) scales its children about itself.
/// </summary>
internal static class DrawTransform
{
    public static void Resolve(SceneObject obj, out Vector2 position, out Vector2 scale)
    {
        var local = obj.LocalPosition;
        if (obj.Parent is null)
        {
            position = new Vector2(local.X, local.Y);
            scale = obj.LocalScale;
            return;
        }

        Resolve(obj.Parent, out var parentPosition, out var parentScale);
        position = parentPosition + (parentScale * new Vector2(local.X, local.Y));
        scale = parentScale * obj.LocalScale;
    }

    /// <summary>True when the object belongs to a UI tree (it or an ancestor has a canvas or a rect transform).</summary>
    public static bool IsOnCanvas(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is not null || o.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
