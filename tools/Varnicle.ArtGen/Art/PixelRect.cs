namespace Varnicle.ArtGen.Art;

/// <summary>A rectangle inside an image, in pixels from its top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
