using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The shipped school in its real 1280×720 window on a thread of its own, with a watcher component
/// the test reads, and the window raised and focused for real input. The game thread ends when
/// the watcher is told to finish; <see cref="Close"/> waits for that, so the display is handed on
/// only once the window is gone.
/// </summary>
internal sealed class SchoolWindowRun
{
    private readonly Thread thread;

    private SchoolWindowRun(Thread thread)
    {
        this.thread = thread;
    }

    /// <summary>Opens the window; <paramref name="addWatcher"/> runs on the game's thread once the scene is built.</summary>
    public static SchoolWindowRun Start<TWatcher>(string title, IFormClient server, IRandomSource random, int seconds, Func<Scene, TWatcher> addWatcher, out TWatcher watcher, Action<GameServices>? prepare = null)
        where TWatcher : Component
    {
        TWatcher? added = null;
        Exception? failure = null;
        var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                var log = new MemoryDebugLog();
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), win.TextMeasurer, win.Audio, random, new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, server, HeadlessHost.DefaultServerAddress);
                prepare?.Invoke(services);
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                manager.Register(SceneNames.School, s =>
                {
                    new SchoolScene(content).Build(s);
                    added = addWatcher(s);

                    // Keys are sent once the school has run its first frames: a control takes its key only
                    // when it was on screen in the frame before, as it is for a player.
                    s.CreateObject("FirstFrames").AddComponent<FirstFrames>().done = ready;
                });
                manager.LoadScene(SceneNames.School);
                win.Run(manager, services, frames: 60 * seconds);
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
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the window did not open and run its first frames");
        Assert.Null(failure);
        watcher = added!;
        Xdo($"search --sync --onlyvisible --name '{title}' windowraise windowfocus --sync");
        return new SchoolWindowRun(thread);
    }

    /// <summary>Tells the watcher to end the run and waits, at most a minute, for the window to close.</summary>
    public void Close(Action finish)
    {
        finish();
        if (!thread.Join(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("The window did not close within a minute of being told to.");
        }
    }
}

/// <summary>Tells the test that the scene has run its first frames.</summary>
internal sealed class FirstFrames : Component
{
    public ManualResetEventSlim? done;

    protected override void Update()
    {
        if (Time.FrameCount >= 3)
        {
            done?.Set();
        }
    }
}
