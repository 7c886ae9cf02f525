namespace Varnicle.Engine.Raylib;

/// <summary>How the game's window opens and where its content lives.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Varnicle";

    public int TargetFps { get; init; } = 60;

    /// <summary>The game's Content folder (sprites/, fonts/, sounds/ below it).</summary>
    public string ContentRoot { get; init; } = "Content";

    /// <summary>Opens the window without showing it (tests and screenshots).</summary>
    public bool Hidden { get; init; }

    /// <summary>Texture pixels per world unit of the pixel art; the world is zoomed to a whole multiple of it when that is close.</summary>
    public int ArtPixelsPerUnit { get; init; } = WorldScale.ArtPixelsPerUnit;

    /// <summary>Where the window logs before <see cref="RaylibWindow.Run"/> hands it the game's log; null keeps the lines until then.</summary>
    public IDebugLog? Log { get; init; }
}
