namespace Varnicle.ArtGen.Art;

/// <summary>Nine-slice insets in pixels: the corners keep their size, the edges and middle stretch.</summary>
public readonly record struct Border(int Left, int Top, int Right, int Bottom)
{
    public static Border All(int size) => new(size, size, size, size);
}
