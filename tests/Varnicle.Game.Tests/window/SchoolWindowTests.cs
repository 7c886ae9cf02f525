using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>The school in its real window, played with real key presses sent by the X server's test extension.</summary>
public sealed class SchoolWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Title = "Varnicle school walk";

    [InputFact]
    public void Walking_through_a_door_and_back_with_real_keys_switches_the_camera_each_way()
    {
        // The window takes the focus and gets real key presses: no other test may show one meanwhile.
        using var display = DisplayLock.Acquire();
        SchoolWatcher? watcher = null;
        Exception? failure = null;
        var ready = new ManualResetEventSlim();
        var window = new Thread(() =>
        {
            try
            {
                var log = new MemoryDebugLog();
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = Title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), win.TextMeasurer, win.Audio, new SeededRandom(3), new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, new ScriptedFormClient(), HeadlessHost.DefaultServerAddress);
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                manager.Register(SceneNames.School, s =>
                {
                    new SchoolScene(content).Build(s);
                    watcher = s.CreateObject("Watcher").AddComponent<SchoolWatcher>();
                    ready.Set();
                });
                manager.LoadScene(SceneNames.School);
                win.Run(manager, services, frames: 60 * 90);
            }
#pragma warning disable CA1031 // Whatever stops the window is the test's failure, reported on its own thread.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failure = ex;
                ready.Set();
            }
        })
        { IsBackground = true, Name = "School window" };
        window.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the window did not open");
        Assert.Null(failure);
        var w = watcher!;
        try
        {
            Xdo($"search --sync --onlyvisible --name '{Title}' windowraise windowfocus --sync");

            // Open the backpack with I and use "Play" with its number key.
            Xdo("key i");
            Until(() => w.Now.BackpackOpen, "the backpack did not open");
            Xdo("key 5");
            Until(() => !w.Now.IntroShown, "Play did not start the game");

            // Along the corridor to the first classroom's door, then up through it.
            Hold("Left", () => w.Now.X <= 8.6f, "the player did not walk left");
            Hold("Up", () => w.Now.Area == "ClassroomA", "the door did not lead into the classroom");
            Hold("Down", () => w.Now.Y <= 14.6f, "the player did not walk down in the classroom");
            Hold("Left", () => w.Now.X <= 10.6f, "the player did not walk left in the classroom");
            Hold("Down", () => w.Now.Area == "Corridor", "the way back did not lead into the corridor");
            Assert.Equal(["Corridor", "ClassroomA", "Corridor"], w.AreasSeen);
            foreach (var (area, fps) in w.FramesPerSecond)
            {
                output.WriteLine($"{area}: {fps:F1} frames per second");
            }
        }
        finally
        {
            // The display is handed on only once this window is closed: one process runs one window at a time.
            w.Finish = true;
            Assert.True(window.Join(TimeSpan.FromSeconds(60)), "the window did not close within a minute of being told to");
        }
    }
}
