namespace Varnicle.Engine.Rendering;

/// <summary>Vertical placement of the text block inside its box.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
