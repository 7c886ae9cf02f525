using Varnicle.Engine.Raylib;
using static Varnicle.Game.Tests.Window.RealInput;

namespace Varnicle.Game.Tests.Window;

/// <summary>A help request in the real window, played with real keys and a real mouse click sent by the X server's test extension.</summary>
public sealed class MissionWindowTests
{
    private const string Title = "Varnicle homework";
    private const string Answer4 = TaskScreenPrefab.CanvasName + "/Panel/Task1/Answer4";

    [InputFact]
    public void Walking_to_a_classmate_accepting_with_B_and_clicking_the_right_answer_brings_her_thanks()
    {
        using var display = DisplayLock.Acquire();
        MissionWatcher? watcher = null;
        Exception? failure = null;
        var server = new ScriptedFormClient();

        // The answers are not shuffled, so the right one, 2.5, is on the fourth button.
        server.Enqueue("getquestion.php", "What does echo 10 / 4; print?.|.2.|.3.|.2.4.|.2.5.|.17.|.Numbers and operators");
        var ready = new ManualResetEventSlim();
        var window = new Thread(() =>
        {
            try
            {
                var log = new MemoryDebugLog();
                using var win = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = Title, TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
                var random = new Missions.RangeRandom().QuestionTypes(1);
                var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), win.TextMeasurer, win.Audio, random, new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)), win.Screen, server, HeadlessHost.DefaultServerAddress);
                var manager = new SceneManager(services);
                var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
                manager.Register(SceneNames.School, s =>
                {
                    new SchoolScene(content).Build(s);
                    watcher = s.CreateObject("Watcher").AddComponent<MissionWatcher>();
                    watcher.classmateName = "Clara";
                    watcher.answerPath = Answer4;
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
        { IsBackground = true, Name = "Homework window" };
        window.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the window did not open");
        Assert.Null(failure);
        var w = watcher!;
        try
        {
            Xdo($"search --sync --onlyvisible --name '{Title}' windowraise windowfocus --sync");
            Xdo("key i");
            Until(() => w.Now.BackpackOpen, "the backpack did not open", showing: () => w.Now);
            Xdo("key 5");
            Until(() => !w.Now.IntroShown, "Play did not start the game", showing: () => w.Now);

            // Clara stands in the corridor, left of the start and a little higher.
            Hold("Left", () => w.Now.X <= 12.6f, "the player did not walk left to Clara", () => w.Now);
            Hold("Up", () => w.Now.Classmate == "Clara", "the player did not walk into Clara", () => w.Now);
            Until(() => w.Now.ClassmateSays == MissionTexts.HomeworkRequest, "Clara did not type out her request", showing: () => w.Now);

            Xdo("key b");
            Until(() => w.Now.AnswerShown, "the question did not open", showing: () => w.Now);
            var at = w.Now.AnswerAt;
            Xdo($"search --onlyvisible --name '{Title}' mousemove --window %1 {(int)at.X} {(int)at.Y} mousedown 1 sleep 0.15 mouseup 1");
            Until(() => w.Now.AnswerTint == TasksManager.RightTint, "the clicked answer was not marked right", showing: () => w.Now);
            Until(() => w.Now.ClassmateSays == "Thank you very much!", "Clara did not thank the player", showing: () => w.Now);
            Assert.Equal("qright", server.Sent.Single(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal)).Field("idResult"));
        }
        finally
        {
            // The display is handed on only once this window is closed: one process runs one window at a time.
            w.Finish = true;
            Assert.True(window.Join(TimeSpan.FromSeconds(60)), "the window did not close within a minute of being told to");
        }
    }
}
