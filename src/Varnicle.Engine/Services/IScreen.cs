namespace Varnicle.Engine.Services;

/// <summary>The drawing surface's size in pixels, and whether it fills the whole monitor.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>True while the window covers the whole monitor without a frame; setting it switches.</summary>
    bool FullScreen { get; set; }
}
