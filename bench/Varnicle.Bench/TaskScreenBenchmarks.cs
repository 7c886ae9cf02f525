using BenchmarkDotNet.Attributes;

namespace Varnicle.Bench;

/// <summary>
/// One headless frame with the task screen open and its countdown running: a gap-fill question with
/// code in its text, four gaps and five chips (the fullest of the three panels), or a multiple-choice one.
/// The countdown's display changes once a second; every other frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TaskScreenBenchmarks
{
    private const string GapQuestion = "Store the text Rome in $city, then copy it into $town: $city __1__ __2__; __3__ = __4__;.|.=.|.\"Rome\".|.$town.|.$city.|.Rome.|.14.|.Variables";
    private const string MultipleQuestion = "$age = 15; if ($age >= 18) { echo \"Adult\"; } else { echo \"Young\"; } What is printed?.|.Adult.|.AdultYoung.|.Nothing.|.Young.|.60.|.Conditions";

    private HeadlessHost host = null!;
    private Scene scene = null!;
    private InputState input = null!;
    private TasksManager tasks = null!;

    [Params(TasksManager.Gap, TasksManager.Multiple)]
    public string Kind { get; set; } = TasksManager.Gap;

    [GlobalSetup]
    public void Setup()
    {
        var server = new ScriptedFormClient();
        host = new HeadlessHost(http: server);
        var content = new ContentLibrary(ContentLibrary.DefaultRoot, host.Log);
        scene = host.Load("Bench", s =>
        {
            var panel = SceneKit.Canvas(s, "MainCanvas", 0).AddComponent<MainPanel>();
            var player = s.CreateObject("Player");
            (tasks, var screen) = TaskScreenPrefab.Build(s, content, player);
            tasks.Wire(screen, new TaskSchool(panel, player, null));
        });
        input = host.Services.Input;
        host.Step();
        server.Enqueue("getquestion.php", Kind == TasksManager.Gap ? GapQuestion : MultipleQuestion);
        tasks.StartSequence(tasks.GetQuestion(Kind, false));
        host.Step(10);
    }

    [Benchmark]
    public void Frame()
    {
        // The countdown never runs out here: it is wound back before it would.
        if (tasks.timer < 2f)
        {
            tasks.timer = TasksManager.TaskSeconds;
        }

        input.BeginFrame();
        scene.RunFrame(1f / 60f);
    }
}
