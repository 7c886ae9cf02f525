using BenchmarkDotNet.Attributes;

namespace Varnicle.Bench;

/// <summary>
/// One headless frame of the whole school with the phone held up: its locked screen in a number
/// hunt with the countdown running, the apps screen with the bar, the contacts (six rows) or the
/// badges (eight slots). The countdown's display changes once a second; every other frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhoneFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Scene scene = null!;
    private InputState input = null!;

    [Params("locked", "apps", "contacts", "badges")]
    public string Screen { get; set; } = "locked";

    [GlobalSetup]
    public void Setup()
    {
        var server = new ScriptedFormClient();
        host = new HeadlessHost(http: server);
        scene = SchoolAtPlay.Open(host);
        host.StepSeconds(1);
        foreach (var classmate in scene.FindPath("School/Classmates")!.Children)
        {
            classmate.GetComponent<ClassmateActions>()!.SetMood(1);
        }

        var player = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;
        var phone = scene.Find("PhoneManager")!.GetComponent<PhoneManager>()!;
        var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;
        if (Screen == "locked")
        {
            player.mainMission = 4;
        }

        server.Enqueue("getquestion.php", "Type the line that prints Hello with echo..|.echo \"Hello\";.|.14.|.Echo and print");
        server.Enqueue("getcoverage.php", "120.|.47.|.");
        server.Enqueue("getchappoints.php", "Variables.|.5.|.Echo and print.|.3.|.Strings.|.1.|.Numbers and operators.|.2.|.Conditions.|.4.|.Loops.|.1.|.Arrays.|.6.|.Functions.|.2.|.");
        player.PressedPhoneButton();
        host.Step(3);
        if (Screen != "locked")
        {
            scene.FindPath(PhonePrefab.ScreenPath + "/LockedScreen/InputCode")!.GetComponent<InputField>()!.Text = tasks.rightAnswer;
            tasks.PressedDoneButton();
            host.StepSeconds(3.2);
        }

        if (Screen == "contacts")
        {
            phone.PressedContactsButton();
        }
        else if (Screen == "badges")
        {
            phone.PressedBadgesButton();
        }

        host.Step(10);
        input = host.Services.Input;
    }

    [Benchmark]
    public void Frame()
    {
        input.BeginFrame();
        scene.RunFrame(1f / 60f);
    }

    /// <summary>Objects and components in the scene, for the report.</summary>
    public (int Objects, int Components) Size() => SceneSize.Of(scene);
}
