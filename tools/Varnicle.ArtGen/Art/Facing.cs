namespace Varnicle.ArtGen.Art;

/// <summary>Sheet rows in order: the row index is the enum value.</summary>
public enum Facing
{
    Down = 0,
    Left = 1,
    Right = 2,
    Up = 3,
}
