using Varnicle.Engine.Raylib;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The shipped school in a real window on the test's own thread, signed in as "ada", with a scripted
/// server: the test steps its frames and takes its pictures itself. It holds the display until disposed.
/// </summary>
internal sealed class SchoolWindow : IDisposable
{
    private readonly IDisposable display;
    private readonly string? dataDir;

    private SchoolWindow(IDisposable display, string? dataDir, RaylibWindow window, ScriptedFormClient http, GameServices services, SceneManager manager)
    {
        this.display = display;
        this.dataDir = dataDir;
        Window = window;
        Http = http;
        Services = services;
        Manager = manager;
    }

    public RaylibWindow Window { get; }

    public ScriptedFormClient Http { get; }

    public GameServices Services { get; }

    public SceneManager Manager { get; }

    public Scene Scene => Manager.ActiveScene!;

    /// <summary>Opens the window on the school and draws its first frames; <paramref name="savedPreferences"/> keeps them in a file of a temporary folder.</summary>
    public static SchoolWindow Open(int width, int height, string title, IRandomSource random, bool savedPreferences = false)
    {
        string? data = savedPreferences ? Directory.CreateTempSubdirectory("varnicle-window-data-").FullName : null;
        var display = DisplayLock.Acquire();
        RaylibWindow? window = null;
        try
        {
            var log = new MemoryDebugLog();
            window = new RaylibWindow(new WindowOptions { Width = width, Height = height, Title = title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
            var http = new ScriptedFormClient();
            var prefs = new PreferenceStore(data is null ? null : Path.Combine(data, "preferences.json"), log);
            prefs.SetString(GameServerClient.UsernameKey, "ada");
            var services = new GameServices(log, prefs, new MemoryCredentialStore(), window.TextMeasurer, window.Audio, random, new FixedClock(new DateTime(2026, 9, 14)), window.Screen, http, HeadlessHost.DefaultServerAddress);
            var manager = new SceneManager(services);
            GameScenes.Register(manager, new ContentLibrary(ContentLibrary.DefaultRoot, log));
            manager.LoadScene(SceneNames.School);
            window.Run(manager, services, frames: 2);
            return new SchoolWindow(display, data, window, http, services, manager);
        }
        catch
        {
            window?.Dispose();
            display.Dispose();
            throw;
        }
    }

    /// <summary>Draws frames, saving the last one as a picture when <paramref name="screenshot"/> is given; gives the window's exit code.</summary>
    public int Run(int frames, string? screenshot = null) => Window.Run(Manager, Services, frames, screenshot);

    public void Dispose()
    {
        Window.Dispose();
        display.Dispose();
        if (dataDir is not null)
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
