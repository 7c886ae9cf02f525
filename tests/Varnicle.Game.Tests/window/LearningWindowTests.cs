/*
 * Plays three short scenes in a real 1280 by 720 window and checks what they leave behind. Each
 * test queues a scripted server reply, passes Shoot a callback that builds the scene, and keeps a
 * component from that callback in a local variable so it can be examined after the run. An EndWhen
 * component in each scene holds the condition the run waits for, and Shoot returns once the
 * window's loop is over. The two hint tests build their scene with TaskScreen and leave the
 * student's actions to HintTaker.
 */
using Varnicle.Engine.Raylib;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The shipped bank's help in the real window: the first chapter's lesson in the classroom, with its example in the
/// code font, and a code question's hint opened while the countdown runs. The line on a wrong choice is in
/// <see cref="ExplanationWindowTests"/>.
/// </summary>
public sealed class LearningWindowTests
{
    /// <summary>
    /// Loaded once for the class. Scripted replies and expected texts both come from this bank, so
    /// rewording a lesson or a hint does not break the tests.
    /// </summary>
    private static readonly QuestionCatalog Bank = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

    [WindowFact]
    public void The_classroom_shows_the_lesson_of_the_students_chapter_with_its_example_in_the_code_font()
    {
        var lesson = Bank.Lessons[0];
        var server = new ScriptedFormClient();
        server.Enqueue("getlessons.php", new LessonsReply([new LessonReached(lesson.Chapter, lesson.Title, lesson.Paragraphs, lesson.Example, true)]).Write());
        ClassroomLesson? shown = null;
        var (picture, log) = Shoot("lesson.png", server, (s, content) =>
        {
            new ClassroomScene(content).Build(s);
            shown = s.Find("ClassroomLesson")!.GetComponent<ClassroomLesson>();

            // Once the panel has slid into place.
            s.CreateObject("Shutter").AddComponent<EndWhen>().settleFrames = 40;
            // The lambda runs later, inside the frame loop. While lessonCanvas is still null the
            // pattern is simply false, so the run goes on waiting.
            s.Find("Shutter")!.GetComponent<EndWhen>()!.condition = () => shown!.lessonCanvas is { ActiveSelf: true };
        });

        Assert.Equal(lesson.Title, shown!.textTitle!.Content);
        // Only the end is compared, which leaves the paragraphs before the example out of the
        // check. Content is read because the mono tags have to be seen.
        Assert.EndsWith("<mono>" + lesson.Example + "</mono>", shown.textLesson!.Content, StringComparison.Ordinal);
        Assert.True(picture.Width == 1280 && picture.Height == 720, string.Join("\n", log.Lines));
    }

    [WindowFact]
    public void A_code_question_with_a_hint_shows_its_Hint_button_with_its_key()
    {
        // Takes the first Print question in the bank, and throws if the bank has none.
        var question = Bank.Questions.First(q => q.Type == QuestionTypes.Print);
        var server = new ScriptedFormClient();
        server.Enqueue("getquestion.php", question.ServedReply("1"));
        TasksManager? tasks = null;
        Shoot("hint-button.png", server, (s, content) =>
        {
            tasks = TaskScreen(s, content);
            s.CreateObject("Player's hand").AddComponent<HintTaker>().tasks = tasks;
            // Set before the frame loop starts, so Update leaves the button alone while Start
            // still asks for the question.
            s.Find("Player's hand")!.GetComponent<HintTaker>()!.take = false;
            // Waiting until more than one second has gone from the countdown shows that the
            // question is open and its timer is running.
            s.CreateObject("Shutter").AddComponent<EndWhen>().condition = () => tasks.taskNumber == 3 && tasks.timer < TasksManager.TaskSeconds - 1;
        });

        var button = tasks!.task3UI!.Find("HintButton")!;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("F1", button.Find("Key")!.Find("Text")!.GetComponent<Text>()!.Content);
        Assert.False(tasks.task3UI!.Find("HintText")!.ActiveSelf);
    }

    [WindowFact]
    public void A_code_questions_hint_shows_under_it_while_the_countdown_runs()
    {
        var question = Bank.Questions.First(q => q.Type == QuestionTypes.Print);
        var server = new ScriptedFormClient();
        server.Enqueue("getquestion.php", question.ServedReply("1"));
        TasksManager? tasks = null;
        var (_, log) = Shoot("hint.png", server, (s, content) =>
        {
            tasks = TaskScreen(s, content);
            s.CreateObject("Player's hand").AddComponent<HintTaker>().tasks = tasks;
            // HintTaker presses the button during the run, and the run may end as soon as that
            // press has counted.
            s.CreateObject("Shutter").AddComponent<EndWhen>().condition = () => tasks.HintTaken;
        });

        Assert.True(tasks!.HintTaken, string.Join("\n", log.Lines));
        // Opening the hint must leave the countdown going.
        Assert.False(tasks.stopTimer);
        var hint = tasks.task3UI!.Find("HintText")!.GetComponent<Text>()!;
        Assert.Equal("Hint: " + question.Content.Hint, hint.PlainText);
    }

    /// <summary>The task screen alone, with a player to hand its outcomes to.</summary>
    private static TasksManager TaskScreen(Scene s, ContentLibrary content)
    {
        s.CreateObject("TextWriter").AddComponent<TextWriter>();
        var mainPanel = SceneKit.Canvas(s, "MainCanvas", 0).AddComponent<MainPanel>();
        var (body, _) = PlayerPrefab.Build(s, content, System.Numerics.Vector2.Zero);
        var player = body.AddComponent<PlayerInteraction>();
        var (tasks, screen) = TaskScreenPrefab.Build(s, content, body);
        // The task screen needs the player and the player needs the task screen, so both are
        // created first and only then wired to each other.
        tasks.Wire(screen, new TaskSchool(mainPanel, body, player));
        player.Wire(mainPanel: mainPanel, taskCanvas: tasks.tasksCanvas, tasksManager: tasks);
        return tasks;
    }

    /// <summary>Runs a scene in the real window until it quits, and reads the picture it took at the end.</summary>
    private static (PngPicture Picture, MemoryDebugLog Log) Shoot(string name, ScriptedFormClient server, Action<Scene, ContentLibrary> build)
    {
        string shot = Path.Combine(ShotsFolder.Get(), name);
        var log = new MemoryDebugLog();
        // Using declarations are disposed in reverse order, so the window closes before the
        // display lock is released.
        using var display = DisplayLock.Acquire();
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
        var preferences = new PreferenceStore(null, log);
        preferences.SetString(GameServerClient.UsernameKey, "noor");
        var services = new GameServices(log, preferences, new MemoryCredentialStore(), window.TextMeasurer, window.Audio,
            new SeededRandom(1), new SystemClock(), window.Screen, server, HeadlessHost.DefaultServerAddress);
        var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
        var manager = new SceneManager(services);
        manager.Register("Shot", s => build(s, content));
        manager.LoadScene("Shot");
        // The limit is 60 * 60 * 5 = 18,000 frames, five minutes at 60 frames a second, which
        // bounds a scene whose end condition is never met. The picture can be read only after this
        // call has written it.
        Assert.Equal(0, window.Run(manager, services, frames: 60 * 60 * 5, screenshotPath: shot));
        return (PngPicture.Read(shot), log);
    }

    /// <summary>Plays the part of a student who asks for a code question and opens its hint once it shows.</summary>
    private sealed class HintTaker : Component
    {
        public TasksManager? tasks;

        /// <summary>False: the student leaves the hint alone.</summary>
        public bool take = true;

        /// <summary>
        /// Relies on tasks being assigned right after AddComponent, before the first frame starts
        /// the component.
        /// </summary>
        protected override void Start() => StartSequence(tasks!.GetQuestion(TasksManager.Print, false));

        protected override void Update()
        {
            // Presses only on the code question's screen, number 3, and once more than a second
            // has passed. HintTaken turns true with the press, which keeps later frames from
            // repeating it.
            if (take && tasks is { taskNumber: 3, HintTaken: false } && tasks.timer < TasksManager.TaskSeconds - 1)
            {
                tasks.PressedHintButton();
            }
        }
    }
}
