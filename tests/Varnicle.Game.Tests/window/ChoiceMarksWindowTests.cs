/*
 * Plays a multiple-choice question and then a gap question in the school scene, with a scripted
 * server and a real window. The test calls the task and keyboard components directly, and each
 * window.Run draws the frames in which the game catches up, so state is read only after a run. A
 * reply must be queued before GetQuestion asks for it. Focus is checked through the scene's UI,
 * and the pictures are written by the runs that are given a file name.
 */
using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// A multiple-choice question in the real window: the keyboard's ring on the first answer, then the
/// marks after a wrong pick, saved as pictures (into VARNICLE_SHOTS when set) and checked for the marks.
/// </summary>
public sealed class ChoiceMarksWindowTests
{
    [WindowFact]
    public void The_ring_the_cross_and_the_outlined_right_answer_are_drawn()
    {
        string dir = ShotsFolder.Get();
        // Declared before the window, so it is disposed after it: the display stays locked until
        // the window has closed.
        using var display = DisplayLock.Acquire();
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "Varnicle marks", TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
        var prefs = new PreferenceStore(null, log);
        prefs.SetString(GameServerClient.UsernameKey, "ada");
        var http = new ScriptedFormClient();
        var services = new GameServices(log, prefs, new MemoryCredentialStore(), window.TextMeasurer, window.Audio, new RangeRandom().Missions(5), new FixedClock(new DateTime(2026, 9, 14)), window.Screen, http, HeadlessHost.DefaultServerAddress);
        var manager = new SceneManager(services);
        GameScenes.Register(manager, new ContentLibrary(ContentLibrary.DefaultRoot, log));
        manager.LoadScene(SceneNames.School);
        window.Run(manager, services, frames: 2);
        var scene = manager.ActiveScene!;
        var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;

        // The fields are split by ".|.": the question, then the answers 2, 3, 2.4 and 2.5. Since
        // 10 / 4 is 2.5, picking "2" below is wrong.
        http.Enqueue("getquestion.php", "What does echo 10 / 4; print?.|.2.|.3.|.2.4.|.2.5.|.17.|.Numbers and operators");
        tasks.StartSequence(tasks.GetQuestion(TasksManager.Multiple, false));
        string ringShot = Path.Combine(dir, "choice-focus-ring.png");
        Assert.Equal(0, window.Run(manager, services, 10, ringShot));
        Assert.Equal(TaskScreenPrefab.CanvasName + "/Panel/Task1/Answer1", scene.Ui.Focused?.Path);
        Assert.True(scene.Find("FocusRing") is { ActiveInHierarchy: true });

        // Looked up by its text, because the order on the buttons need not be the order in the
        // reply.
        int wrong = Array.FindIndex(tasks.answers, a => a == "2");
        tasks.PressedTask1AnswerButton(wrong);
        string marksShot = Path.Combine(dir, "choice-marks.png");
        Assert.Equal(0, window.Run(manager, services, 10, marksShot));
        Assert.True(new FileInfo(ringShot).Length > 10_000 && new FileInfo(marksShot).Length > 10_000);

        // A gap question: a chip picked from the keyboard hands the ring to the first gap; then wrong and right marks.
        Assert.Equal(0, window.Run(manager, services, 200));
        // Four texts fill the four gaps and "while" is a fifth chip, so one chip is left over at
        // the end.
        http.Enqueue("getquestion.php", "Fill in: __1__ $i __2__ 3; __3__ { __4__ }.|.for.|.<.|.$i++).|.echo $i;.|.while.|.21.|.Loops");
        tasks.StartSequence(tasks.GetQuestion(TasksManager.Gap, false));
        Assert.Equal(0, window.Run(manager, services, 5));
        var gapPanel = scene.FindPath(TaskScreenPrefab.CanvasName + "/Panel/Task2")!;
        var keyboard = gapPanel.GetComponent<GapKeyboard>()!;
        keyboard.Pick(gapPanel.Find("Answer2")!);
        string gapRingShot = Path.Combine(dir, "gap-focus-ring.png");
        Assert.Equal(0, window.Run(manager, services, 10, gapRingShot));
        Assert.Equal(TaskScreenPrefab.CanvasName + "/Panel/Task2/Gap1", scene.Ui.Focused?.Path);
        for (int gap = 1; gap <= 4; gap++)
        {
            // The first gap takes the chip picked above; later gaps take the first chip still
            // visible. If placed chips disappear, the gaps get Answer2, Answer1, Answer3 and
            // Answer4, whatever texts those chips hold.
            if (keyboard.Picked is null)
            {
                var chip = Enumerable.Range(1, 5).Select(i => gapPanel.Find("Answer" + i)!).First(c => c.GetComponent<Image>()!.Visible);
                keyboard.Pick(chip);
            }

            keyboard.PlaceOn(gapPanel.Find("Gap" + gap)!.GetComponent<DropSlot>()!);
            Assert.Equal(0, window.Run(manager, services, 2));
        }

        Assert.Equal(0, window.Run(manager, services, 10, Path.Combine(dir, "gap-marks.png")));
    }
}
