using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event, in screen pixels, y up. Divide by the canvas scale factor for canvas units.</summary>
    public Vector2 Delta { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The object that got the press.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object being dragged, if a drag is under way.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The top-most object under the pointer.</summary>
    public SceneObject? PointerEnter { get; set; }
}
