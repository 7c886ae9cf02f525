using System.Diagnostics;
using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The shipped school in its real 1280×720 window on a thread of its own, with a watcher component
/// the test reads, and the window raised and focused for real input. The run holds the display from
/// before the window opens until the window is gone, whatever the test does meanwhile, so no other
/// window can open beside it. Waits and key presses are measured in the game's own frames, so a busy
/// machine, which draws fewer frames a second, gets more time instead of a failure.
/// </summary>
internal sealed class SchoolWindowRun
{
    /// <summary>A run that has not ended by then has hung: no wait of the game needs that long, however busy the machine.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    private readonly Thread thread;
    private readonly Func<long> frames;

    private SchoolWindowRun(Thread thread, Func<long> frames)
    {
        this.thread = thread;
        this.frames = frames;
    }

    /// <summary>Frames the window has drawn so far.</summary>
    public long Frames => frames();

    /// <summary>Opens the window; <paramref name="addWatcher"/> runs on the game's thread once the scene is built.</summary>
    public static SchoolWindowRun Start<TWatcher>(string title, IFormClient server, IRandomSource random, Func<Scene, TWatcher> addWatcher, out TWatcher watcher, Action<GameServices>? prepare = null)
        where TWatcher : Component
    {
        TWatcher? added = null;
        Exception? failure = null;
        RaylibWindow? window = null;
        var ready = new ManualResetEventSlim();

        // The window takes the focus and gets real input: no other test may show one meanwhile.
        var display = DisplayLock.Acquire();
        var thread = new Thread(() =>
        {
            try
            {
                var log = new MemoryDebugLog();
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                Volatile.Write(ref window, win);
                var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), win.TextMeasurer, win.Audio, random, new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, server, HeadlessHost.DefaultServerAddress);
                prepare?.Invoke(services);
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                manager.Register(SceneNames.School, s =>
                {
                    new SchoolScene(content).Build(s);
                    added = addWatcher(s);
                    ready.Set();
                });
                manager.LoadScene(SceneNames.School);

                // The watcher ends the run; the frame count only ends a window whose test has gone.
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
                // Only now is the window gone: the next test may open one.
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
        watcher = added!;
        Xdo($"search --sync --onlyvisible --name '{title}' windowraise windowfocus --sync");

        // The scene's first frames run its start steps: a key sent then finds no control that was on screen a
        // frame before, and counts for nothing. On a busy machine those frames come after the focus.
        var run = new SchoolWindowRun(thread, () => Volatile.Read(ref window)?.FramesDrawn ?? 0);
        run.AwaitFrames(5);
        return run;
    }

    /// <summary>
    /// Waits until the condition holds; fails with the reason and what the game showed then once the game has
    /// drawn <paramref name="seconds"/> worth of frames at 60 a second and that much real time has passed.
    /// </summary>
    public void Until(Func<bool> condition, string because, double seconds = 10, Func<object>? showing = null)
    {
        var clock = Stopwatch.StartNew();
        long start = Frames;
        long budget = (long)(seconds * 60);
        while (!condition())
        {
            bool spent = Frames - start >= budget && clock.Elapsed.TotalSeconds >= seconds;
            Assert.False(spent || clock.Elapsed > HangLimit || !thread.IsAlive, showing is null ? because : $"{because} ({showing()})");
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until the game has drawn <paramref name="count"/> more frames: it has read the input sent before.</summary>
    public void AwaitFrames(int count = 2)
    {
        long until = Frames + count;
        Until(() => Frames >= until, $"the game did not draw {count} frames", 1);
    }

    /// <summary>Presses and lets go of a key, then waits until the game has drawn the frames that read it.</summary>
    public void Press(string key)
    {
        Xdo("key " + key);
        AwaitFrames();
    }

    /// <summary>Holds a key down until the condition holds, then lets it go.</summary>
    public void Hold(string key, Func<bool> condition, string because, Func<object>? showing = null)
    {
        Xdo("keydown " + key);
        try
        {
            Until(condition, because, 15, showing);
        }
        finally
        {
            Xdo("keyup " + key);
        }

        AwaitFrames();
    }

    /// <summary>Clicks the left button at a point of the window, then waits until the game has drawn the frames that read it.</summary>
    public void Click(string title, int x, int y)
    {
        Xdo($"search --onlyvisible --name '{title}' mousemove --window %1 {x} {y} mousedown 1 sleep 0.15 mouseup 1");
        AwaitFrames();
    }

    /// <summary>Tells the watcher to end the run and waits for the window to close.</summary>
    public void Close(Action finish)
    {
        finish();
        if (!thread.Join(HangLimit))
        {
            throw new TimeoutException("The window did not close after being told to.");
        }
    }
}
