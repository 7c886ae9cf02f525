namespace Varnicle.Engine.Rendering;

/// <summary>
/// A picture: a region of a texture from the game's Content folder, with optional nine-slice
/// borders (in texture pixels) so boxes can stretch without blurring their frame.
/// </summary>
public sealed record Sprite(string Texture, int X, int Y, int Width, int Height)
{
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom. All zero for a plain picture.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public bool IsSliced => Border != (0, 0, 0, 0);

    /// <summary>A whole texture of known size.</summary>
    public static Sprite Whole(string texture, int width, int height) => new(texture, 0, 0, width, height);
}
