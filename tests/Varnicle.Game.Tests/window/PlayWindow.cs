using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The school in its real window on a thread of its own, with scripted server replies and a
/// <see cref="PlayWatcher"/>; the test thread sends real keys and clicks with xdotool.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    private readonly SchoolWindowRun run;

    private PlayWindow(SchoolWindowRun run, PlayWatcher watcher, string title)
    {
        this.run = run;
        Watcher = watcher;
        Title = title;
    }

    public PlayWatcher Watcher { get; }

    public string Title { get; }

    public PlayWatcher.Snapshot Now => Watcher.Now;

    /// <summary>Opens the school; <paramref name="setUp"/> runs on the game's thread once the scene is built.</summary>
    public static PlayWindow Open(string title, ScriptedFormClient server, IRandomSource random, IEnumerable<string> watched, Action<Scene> setUp)
    {
        var run = SchoolWindowRun.Start(
            title,
            server,
            random,
            s =>
            {
                var watcher = s.CreateObject("Watcher").AddComponent<PlayWatcher>();
                watcher.watched.AddRange(watched);
                watcher.Do(setUp);
                return watcher;
            },
            out var watcher,
            services => services.Preferences.SetString(GameServerClient.UsernameKey, "ada"));
        return new PlayWindow(run, watcher, title);
    }

    public void Until(Func<PlayWatcher.Snapshot, bool> condition, string because, double seconds = 10) =>
        run.Until(() => condition(Now), because, seconds, () => Now);

    public void Hold(string key, Func<PlayWatcher.Snapshot, bool> condition, string because) =>
        run.Hold(key, () => condition(Now), because, () => Now);

    /// <summary>Presses a key; the game has seen it pressed and let go when this returns.</summary>
    public void Key(string key) => run.Press(key);

    /// <summary>Runs a step on the game's thread and returns once it has run.</summary>
    public void Do(Action<Scene> step) => OnGameThread(s =>
    {
        step(s);
        return true;
    });

    /// <summary>Reads something on the game's thread, where the scene and the scripted server may be read safely.</summary>
    public T OnGameThread<T>(Func<Scene, T> read)
    {
        T value = default!;
        bool done = false;
        Watcher.Do(s =>
        {
            value = read(s);
            Volatile.Write(ref done, true);
        });
        run.Until(() => Volatile.Read(ref done), "the game did not run a step on its thread", 2);
        return value;
    }

    /// <summary>Types text into the focused control with real key events; the game has read them when this returns.</summary>
    public void Type(string text)
    {
        Xdo("type --delay 30 '" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'");
        run.AwaitFrames();
    }

    /// <summary>Clicks a watched object where the watcher last saw it on screen.</summary>
    public void Click(string path)
    {
        var at = Now.At[path];
        run.Click(Title, (int)at.X, (int)at.Y);
    }

    /// <summary>Uses "Play" from the backpack with I and 5, as a new student does.</summary>
    public void StartPlaying()
    {
        Key("i");
        Until(n => n.BackpackOpen, "the backpack did not open");
        Key("5");
        Until(n => !n.IntroShown, "Play did not start the game");
    }

    /// <summary>Ends the run and waits for the window to close: the display is not handed on while it is still open.</summary>
    public void Dispose() => run.Close(() => Watcher.Finish = true);
}
