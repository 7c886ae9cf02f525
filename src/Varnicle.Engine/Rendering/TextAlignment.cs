namespace Varnicle.Engine.Rendering;

/// <summary>Horizontal placement of each line inside the text's box.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
