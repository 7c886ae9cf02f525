namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>Opens a small hidden window on a content folder, runs one scene for some frames and keeps what happened.</summary>
public sealed class WindowRun
{
    private readonly Func<string, float, float> measure;

    private WindowRun(int exitCode, MemoryDebugLog log, long frames, float textWidthAt24, Func<string, float, float> measure)
    {
        this.measure = measure;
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

    /// <summary>A width measured with the window's font (its glyph metrics stay readable after the window closes).</summary>
    public float MeasuredWidth(string text, float size) => measure(text, size);

    /// <summary>The services a test scene gets around a real window: its font, sound and screen, a fixed clock and seed, no server.</summary>
    public static GameServices ServicesFor(RaylibWindow window, IDebugLog log, ITextMeasurer? measurer = null) =>
        new(
            log,
            new PreferenceStore(null, log),
            new MemoryCredentialStore(),
            measurer ?? window.TextMeasurer,
            window.Audio,
            new SeededRandom(1),
            new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)),
            window.Screen,
            new ScriptedFormClient(),
            HeadlessHost.DefaultServerAddress);

    public static WindowRun Start(
        string contentRoot,
        Action<Scene> build,
        int? frames,
        string? screenshot,
        int width = 320,
        int height = 240,
        Func<ITextMeasurer, ITextMeasurer>? measurer = null) =>
        WindowThread.Run(() => Open(contentRoot, build, frames, screenshot, width, height, measurer));

    private static WindowRun Open(
        string contentRoot,
        Action<Scene> build,
        int? frames,
        string? screenshot,
        int width,
        int height,
        Func<ITextMeasurer, ITextMeasurer>? measurer)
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
        var services = ServicesFor(window, log, measurer?.Invoke(window.TextMeasurer));
        var manager = new SceneManager(services);
        manager.Register("Test", build);
        manager.LoadScene("Test");
        int code = window.Run(manager, services, frames, screenshot);
        var own = window.TextMeasurer;
        return new WindowRun(code, log, window.FramesDrawn, own.MeasureWidth("Hello", 24), (t, size) => own.MeasureWidth(t, size));
    }
}
