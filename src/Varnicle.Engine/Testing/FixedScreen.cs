namespace Varnicle.Engine.Testing;

/// <summary>A screen of a set size, for the headless host (and as a fallback); full screen is only remembered.</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool FullScreen { get; set; }
}
