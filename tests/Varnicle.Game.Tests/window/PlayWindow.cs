using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The school in its real window on a thread of its own, with scripted server replies and a
/// <see cref="PlayWatcher"/>; the test thread sends real keys and clicks with xdotool.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    private readonly Thread thread;

    private PlayWindow(Thread thread, PlayWatcher watcher, string title)
    {
        this.thread = thread;
        Watcher = watcher;
        Title = title;
    }

    public PlayWatcher Watcher { get; }

    public string Title { get; }

    public PlayWatcher.Snapshot Now => Watcher.Now;

    /// <summary>Opens the school; <paramref name="setUp"/> runs on the game's thread once the scene is built.</summary>
    public static PlayWindow Open(string title, ScriptedFormClient server, IRandomSource random, IEnumerable<string> watched, Action<Scene> setUp)
    {
        PlayWatcher? watcher = null;
        Exception? failure = null;
        var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                var log = new MemoryDebugLog();
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), win.TextMeasurer, win.Audio, random, new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, server, HeadlessHost.DefaultServerAddress);
                services.Preferences.SetString(GameServerClient.UsernameKey, "ada");
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                manager.Register(SceneNames.School, s =>
                {
                    new SchoolScene(content).Build(s);
                    watcher = s.CreateObject("Watcher").AddComponent<PlayWatcher>();
                    watcher.watched.AddRange(watched);
                    watcher.Do(setUp);
                    ready.Set();
                });
                manager.LoadScene(SceneNames.School);
                win.Run(manager, services, frames: 60 * 150);
            }
#pragma warning disable CA1031 // Whatever stops the window is the test's failure, reported on its own thread.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failure = ex;
                ready.Set();
            }
        })
        { IsBackground = true, Name = title };
        thread.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the window did not open");
        Assert.Null(failure);
        var play = new PlayWindow(thread, watcher!, title);
        Xdo($"search --sync --onlyvisible --name '{title}' windowraise windowfocus --sync");
        return play;
    }

    public void Until(Func<PlayWatcher.Snapshot, bool> condition, string because, double seconds = 10) =>
        RealInput.Until(() => condition(Now), because, seconds, () => Now);

    public void Hold(string key, Func<PlayWatcher.Snapshot, bool> condition, string because) =>
        RealInput.Hold(key, () => condition(Now), because, () => Now);

    public void Key(string key) => Xdo("key " + key);

    /// <summary>Types text into the focused control with real key events.</summary>
    public void Type(string text) => Xdo("type --delay 30 '" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'");

    /// <summary>Clicks a watched object where the watcher last saw it on screen.</summary>
    public void Click(string path)
    {
        var at = Now.At[path];
        Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {(int)at.X} {(int)at.Y} mousedown 1 sleep 0.15 mouseup 1");
    }

    /// <summary>Uses "Play" from the backpack with I and 5, as a new student does.</summary>
    public void StartPlaying()
    {
        Key("i");
        Thread.Sleep(300);
        Key("5");
        Until(n => !n.IntroShown, "Play did not start the game");
    }

    /// <summary>Ends the run and waits for the window to close: the display is not handed on while it is still open.</summary>
    public void Dispose()
    {
        Watcher.Finish = true;
        if (!thread.Join(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException($"The window \"{Title}\" did not close within a minute of being told to.");
        }
    }
}
