using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// The game's desktop window: it opens a resizable Raylib window, loads fonts, pictures and sounds
/// from the game's Content folder, and runs the frame loop: read input, run the scene's frame, draw
/// the main camera's world and then the UI canvases. Raylib allows one window per process.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Distinct drawing or frame faults logged in full; later repeats are counted, not logged.</summary>
    private const int MaxLoggedFaults = 20;

    private static readonly object OpenLock = new();
    private static bool windowOpen;

    private readonly DeferredLog log;
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private readonly RaylibAudioDevice? audioDevice;
    private readonly RaylibInput input;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly HashSet<string> loggedFaults = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> with the reason when no window
    /// can open (no display, or one that does not answer).
    /// </summary>
    public RaylibWindow(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 1 || options.Height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"The window size {options.Width}×{options.Height} is not a size.");
        }

        lock (OpenLock)
        {
            if (windowOpen)
            {
                throw new InvalidOperationException("A Raylib window is already open in this process.");
            }

            windowOpen = true;
        }

        log = new DeferredLog(options.Log);
        try
        {
            // The check's connection stays open until the window has its own (see DisplayCheck).
            if (DisplayCheck.Problem(out var hold) is { } problem)
            {
                throw new InvalidOperationException(problem);
            }

            using var held = hold;

            RaylibLog.RouteTo(log);
            var flags = ConfigFlags.ResizableWindow;
            if (options.Hidden)
            {
                flags |= ConfigFlags.HiddenWindow;
            }

            RL.SetConfigFlags(flags);
            RaylibLog.Opening(true);
            try
            {
                RL.InitWindow(options.Width, options.Height, options.Title ?? "");
            }
            finally
            {
                RaylibLog.Opening(false);
            }

            if (!RL.IsWindowReady())
            {
                throw new InvalidOperationException(
                    "The game window could not be opened. On Linux it needs a desktop (or Xvfb) with OpenGL; check that DISPLAY is set.");
            }
        }
        catch
        {
            RaylibLog.Stop(log);
            lock (OpenLock)
            {
                windowOpen = false;
            }

            throw;
        }

        // Raylib keeps configuration flags from an earlier window of the process, so a hidden one would stay hidden.
        if (!options.Hidden && RL.IsWindowState(ConfigFlags.HiddenWindow))
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        RL.SetWindowMinSize(320, 240);
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));

        // Escape belongs to the game (it is the back key), not to Raylib's close shortcut.
        RL.SetExitKey(KeyboardKey.Null);

        string root = options.ContentRoot ?? "Content";
        fonts = FontSet.Load(root, log);
        textures = new TextureCache(root, log);
        Screen = new RaylibScreen();
        TextMeasurer = new RaylibTextMeasurer(fonts);
        input = new RaylibInput(log);
        var sprites = new SpriteDrawer(textures);
        var texts = new TextDrawer(fonts);
        world = new WorldRenderer(sprites, texts, options.ArtPixelsPerUnit);
        ui = new UiRenderer(sprites, texts, TextMeasurer);

        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady())
        {
            audioDevice = new RaylibAudioDevice(root, log);
            Audio = audioDevice;
        }
        else
        {
            log.Warn("No sound device could be opened; the game plays without sound.");
            Audio = new SilentAudio();
        }
    }

    /// <summary>Measures text with the window's fonts.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The window's drawing surface, in pixels; it follows resizing.</summary>
    public IScreen Screen { get; }

    /// <summary>Raylib's sound device, or a silent one on a machine without sound.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>True when sounds really play (a sound device was opened).</summary>
    public bool HasSound => audioDevice is not null;

    /// <summary>
    /// Asks for a new size of the window, as a player dragging its corner does; the screen follows once
    /// the window system has carried it out (a frame or two later).
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The window size {width}×{height} is not a size.");
        }

        RL.SetWindowSize(width, height);
    }

    /// <summary>Frames drawn by <see cref="Run"/> so far.</summary>
    public long FramesDrawn { get; private set; }

    private volatile string? screenshotRequest;
    private volatile string? screenshotTaken;

    /// <summary>
    /// Asks for the next drawn frame to be saved as a PNG while the window runs (from any thread);
    /// <see cref="LastScreenshot"/> names the file once it is saved.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        screenshotTaken = null;
        screenshotRequest = path;
    }

    /// <summary>The file of the last screenshot asked for with <see cref="RequestScreenshot"/>, once saved.</summary>
    public string? LastScreenshot => screenshotTaken;

    /// <summary>
    /// Runs the game until the window is closed, the game quits or <paramref name="stop"/> is cancelled (the
    /// frame then running is finished), and returns the exit code.
    /// With <paramref name="frames"/>, stops after that many frames; with <paramref name="screenshotPath"/>,
    /// saves the last frame there as a PNG (0 when it was saved, 1 when it could not be).
    /// </summary>
    public int Run(SceneManager manager, GameServices services, int? frames = null, string? screenshotPath = null, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(services);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (frames is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), "The number of frames must be at least 1.");
        }

        log.Attach(services.Log);
        input.Attach(services.Input);
        int drawn = 0;
        bool saved = false;
        while (!RL.WindowShouldClose())
        {
            services.Input.BeginFrame();
            input.Read(services.Input);
            try
            {
                manager.RunFrame(RL.GetFrameTime());
            }
#pragma warning disable CA1031 // A fault in one frame is logged; the window carries on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                LogFault("running a frame", ex);
            }

            RL.BeginDrawing();
            try
            {
                DrawFrame(manager.ActiveScene);
            }
#pragma warning disable CA1031 // A bad frame is logged; the window must not die from it.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                LogFault("drawing", ex);
            }

            drawn++;
            FramesDrawn++;
            bool last = drawn >= frames || manager.QuitRequested || stop.IsCancellationRequested;
            if (last && screenshotPath is not null)
            {
                saved = Screenshot.Save(screenshotPath, log);
            }

            if (screenshotRequest is { } requested)
            {
                screenshotRequest = null;
                if (Screenshot.Save(requested, log))
                {
                    screenshotTaken = requested;
                }
            }

            RL.EndDrawing();
            if (last)
            {
                break;
            }
        }

        if (screenshotPath is not null && !saved)
        {
            if (drawn < frames)
            {
                log.Error($"The window closed after {drawn} of {frames} frames; no screenshot was saved.");
            }

            return 1;
        }

        return 0;
    }

    private void DrawFrame(Scene? scene)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        var camera = scene is null ? null : Camera.Main(scene);
        var background = camera is null ? new RColor(0, 0, 0, 255) : DrawColor.From(camera.BackgroundColor with { A = 1f });
        RL.ClearBackground(background);
        if (scene is null || scene.IsUnloaded)
        {
            return;
        }

        if (camera is not null)
        {
            world.Draw(scene, camera, width, height);
        }

        ui.Draw(scene, width, height);
    }

    private void LogFault(string what, Exception ex)
    {
        string key = what + ex.GetType().FullName + ex.Message;
        if (loggedFaults.Count < MaxLoggedFaults && loggedFaults.Add(key))
        {
            log.Error($"The window caught a fault while {what} (frame {FramesDrawn}); later repeats are not logged: {ex}");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        audioDevice?.Dispose();
        input.Dispose();
        textures.Dispose();
        fonts.Dispose();
        RL.CloseWindow();
        RaylibLog.Stop(log);
        lock (OpenLock)
        {
            windowOpen = false;
        }
    }
}
