namespace Varnicle.Engine.Raylib.Tests;

/// <summary>Opens a small hidden window on a content folder, runs one scene for some frames and keeps what happened.</summary>
public sealed class WindowRun
{
    private WindowRun(int exitCode, MemoryDebugLog log, long frames, float textWidthAt24)
    {
        ExitCode = exitCode;
        Log = log;
        Frames = frames;
        TextWidthAt24 = textWidthAt24;
    }

    public int ExitCode { get; }

    public MemoryDebugLog Log { get; }

    public long Frames { get; }

    /// <summary>The window's measured width of "Hello" at size 24, read while the window was open.</summary>
    public float TextWidthAt24 { get; }

    public static WindowRun Start(
        string contentRoot,
        Action<Scene> build,
        int? frames,
        string? screenshot,
        int width = 320,
        int height = 240,
        Func<ITextMeasurer, ITextMeasurer>? measurer = null)
    {
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions
        {
            Width = width,
            Height = height,
            Title = "Varnicle test",
            TargetFps = 0,
            ContentRoot = contentRoot,
            Hidden = true,
        });
        var services = new GameServices(
            log,
            new PreferenceStore(null, log),
            new MemoryCredentialStore(),
            measurer is null ? window.TextMeasurer : measurer(window.TextMeasurer),
            window.Audio,
            new SeededRandom(1),
            new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)),
            window.Screen,
            new ScriptedFormClient());
        var manager = new SceneManager(services);
        manager.Register("Test", build);
        manager.LoadScene("Test");
        int code = window.Run(manager, services, frames, screenshot);
        return new WindowRun(code, log, window.FramesDrawn, window.TextMeasurer.MeasureWidth("Hello", 24));
    }
}
