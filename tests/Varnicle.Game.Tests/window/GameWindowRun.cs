using System.Collections.Concurrent;
using System.Diagnostics;
using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The whole game in its real 1280×720 window on a thread of its own, from the menu on, against a real
/// game server: every scene the game loads gets a small component that runs the test's reads on the
/// game's thread, so the test can wait on what each frame shows, through the scene changes. Keys and
/// clicks are real X events (xdotool); the waits are measured in the game's own frames, as in
/// <see cref="SchoolWindowRun"/>, so a busy machine gets more time instead of a failure.
/// </summary>
internal sealed class GameWindowRun : IDisposable
{
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    private readonly ConcurrentQueue<Action<Scene>> reads = new();
    private readonly Thread thread;
    private readonly MemoryDebugLog log = new();
    private readonly IDisposable display;
    private RaylibWindow? window;
    private Exception? failure;
    private volatile bool quit;

    private GameWindowRun(string title, IFormClient http, ServerEndpoint server, IRandomSource random, string dataDir)
    {
        Title = title;
        display = DisplayLock.Acquire();
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                Volatile.Write(ref window, win);
                var prefs = new PreferenceStore(Path.Combine(dataDir, "preferences.json"), log);
                var services = new GameServices(log, prefs, new MemoryCredentialStore(), win.TextMeasurer, win.Audio, random, new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, http, server);
                GameSettings.Of(services).Apply(services);
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                var map = SchoolMap.Load(SchoolMap.PathIn(content.Root));
                manager.Register(SceneNames.Menu, s => Watched(s, new MenuScene(content).Build));
                manager.Register(SceneNames.School, s => Watched(s, new SchoolScene(content, map).Build));
                manager.Register(SceneNames.Classroom, s => Watched(s, new ClassroomScene(content).Build));
                manager.LoadScene(SceneNames.Menu);
                ready.Set();

                // The game ends the run itself (Quit on the start panel); the frame count only ends one whose test has gone.
                win.Run(manager, services, frames: 60 * 60 * 10);
            }
#pragma warning disable CA1031 // Whatever stops the window is the test's failure, reported on its own thread.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failure = ex;
                ready.Set();
            }
            finally
            {
                quit = true;
                display.Dispose();
            }
        })
        { IsBackground = true, Name = title };
        try
        {
            thread.Start();
        }
        catch
        {
            display.Dispose();
            throw;
        }

        Assert.True(ready.Wait(HangLimit), "the window did not open");
        Assert.Null(failure);
    }

    public string Title { get; }

    /// <summary>Frames the window has drawn so far.</summary>
    public long Frames => Volatile.Read(ref window)?.FramesDrawn ?? 0;

    /// <summary>The game's thread has ended: the game quit (or failed).</summary>
    public bool Ended => quit;

    /// <summary>Opens the game on its menu and gives its window the keyboard.</summary>
    public static GameWindowRun Start(string title, IFormClient http, ServerEndpoint server, IRandomSource random, string dataDir)
    {
        var run = new GameWindowRun(title, http, server, random, dataDir);
        run.Until(s => s.Name == SceneNames.Menu, "the menu did not come up");
        Xdo($"search --sync --onlyvisible --name '{title}' windowraise windowfocus --sync");
        run.AwaitFrames(5);
        return run;
    }

    private void Watched(Scene s, Action<Scene> build)
    {
        build(s);
        SceneWiring.Check(s);
        s.CreateObject("TestReads").AddComponent<Reads>().run = this;
    }

    /// <summary>Reads something on the game's thread, in the next frame.</summary>
    public T Read<T>(Func<Scene, T> read)
    {
        T value = default!;
        Exception? error = null;
        var done = new ManualResetEventSlim();
        reads.Enqueue(s =>
        {
            try
            {
                value = read(s);
            }
#pragma warning disable CA1031 // Handed back to the test's thread.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                error = ex;
            }

            done.Set();
        });
        var clock = Stopwatch.StartNew();
        while (!done.Wait(50))
        {
            Assert.False(quit, "the game ended while the test was reading it" + LastLines());
            Assert.True(clock.Elapsed < HangLimit, "the game ran no frame to read it in");
        }

        if (error is not null)
        {
            throw new InvalidOperationException("Reading the game failed: " + error.Message, error);
        }

        return value;
    }

    /// <summary>
    /// Waits until the condition holds in a frame; fails with the reason and what the game showed once the
    /// game has drawn <paramref name="seconds"/> worth of frames at 60 a second and that much real time has passed.
    /// </summary>
    public void Until(Func<Scene, bool> condition, string because, double seconds = 15, Func<Scene, object>? showing = null)
    {
        var clock = Stopwatch.StartNew();
        long start = Frames;
        long budget = (long)(seconds * 60);
        while (!Read(condition))
        {
            bool spent = Frames - start >= budget && clock.Elapsed.TotalSeconds >= seconds;
            if (spent || clock.Elapsed > HangLimit)
            {
                string shown = showing is null ? "" : " (" + Read(showing) + ")";
                Assert.Fail(because + shown + LastLines());
            }

            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until the game has drawn <paramref name="count"/> more frames: it has read the input sent before.</summary>
    public void AwaitFrames(int count = 2)
    {
        long until = Frames + count;
        var clock = Stopwatch.StartNew();
        while (Frames < until && !quit)
        {
            Assert.True(clock.Elapsed < HangLimit, "the game stopped drawing frames");
            Thread.Sleep(5);
        }
    }

    /// <summary>Presses and lets go of a key, then waits until the game has drawn the frames that read it.</summary>
    public void Press(string key)
    {
        Xdo("key " + key);
        AwaitFrames();
    }

    /// <summary>Types text with real key events; the game has read them when this returns.</summary>
    public void Type(string text)
    {
        Xdo("type --delay 30 '" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'");
        AwaitFrames();
    }

    /// <summary>Holds a key down until the condition holds, then lets it go.</summary>
    public void Hold(string key, Func<Scene, bool> condition, string because, Func<Scene, object>? showing = null)
    {
        Xdo("keydown " + key);
        try
        {
            Until(condition, because, 20, showing);
        }
        finally
        {
            Xdo("keyup " + key);
        }

        AwaitFrames();
    }

    /// <summary>Where a UI object is on screen now (its centre, window pixels); it must be shown.</summary>
    public (int X, int Y) PointOf(string path)
    {
        Until(s => s.FindPath(path) is { } o && s.Ui.IsShown(o), $"'{path}' is not on screen to be clicked");
        var at = Read(s => s.Ui.ScreenPointOf(s.FindPath(path)!));
        return ((int)at.X, (int)at.Y);
    }

    /// <summary>Clicks the left button on a UI object, then waits until the game has drawn the frames that read it.</summary>
    public void Click(string path)
    {
        var (x, y) = PointOf(path);
        Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {x} {y} mousedown 1 sleep 0.1 mouseup 1");
        AwaitFrames();
    }

    /// <summary>Holds the left button down on a UI object until the condition holds (an on-screen arrow), then lets it go.</summary>
    public void HoldPointer(string path, Func<Scene, bool> condition, string because, Func<Scene, object>? showing = null)
    {
        var (x, y) = PointOf(path);
        Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {x} {y} mousedown 1");
        try
        {
            Until(condition, because, 20, showing);
        }
        finally
        {
            Xdo("mouseup 1");
        }

        AwaitFrames();
    }

    /// <summary>Drags with the left button from one UI object onto another, in small moves, as a hand does.</summary>
    public void Drag(string from, string to)
    {
        var (x0, y0) = PointOf(from);
        var (x1, y1) = PointOf(to);
        Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {x0} {y0} mousedown 1");
        AwaitFrames();
        for (int i = 1; i <= 8; i++)
        {
            Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {x0 + ((x1 - x0) * i / 8)} {y0 + ((y1 - y0) * i / 8)}");
            AwaitFrames(1);
        }

        Xdo("mouseup 1");
        AwaitFrames();
    }

    /// <summary>Saves what the window shows now as a picture in the shots folder, and gives its file.</summary>
    public string Shot(string name)
    {
        string file = Path.Combine(ShotsFolder.Get(), name + ".png");
        var win = Volatile.Read(ref window)!;
        win.RequestScreenshot(file);
        var clock = Stopwatch.StartNew();
        while (win.LastScreenshot != file)
        {
            Assert.True(clock.Elapsed < HangLimit && !quit, "the window saved no picture");
            Thread.Sleep(10);
        }

        return file;
    }

    /// <summary>Waits until the game has quit by itself and its window has closed.</summary>
    public void AwaitQuit(string because)
    {
        Assert.True(thread.Join(HangLimit), because);
        Assert.Null(failure);
    }

    /// <summary>The game's last log lines, for a failure's message.</summary>
    private string LastLines() => "\n" + string.Join("\n", log.Lines.TakeLast(15));

    public void Dispose()
    {
        if (!thread.IsAlive)
        {
            return;
        }

        reads.Enqueue(s => s.Manager?.Quit());
        if (!thread.Join(HangLimit))
        {
            throw new TimeoutException("The window did not close after being told to.");
        }
    }

    /// <summary>Runs the test's reads on the game's thread, one frame's worth at a time.</summary>
    private sealed class Reads : Component
    {
        public GameWindowRun? run;

        protected override void Update()
        {
            while (run is not null && run.reads.TryDequeue(out var read))
            {
                read(Scene);
            }
        }
    }
}
