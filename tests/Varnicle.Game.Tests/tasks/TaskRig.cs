namespace Varnicle.Game.Tests.Tasks;

/// <summary>
/// A small school for the task screen: the player (with interaction, bubble and sound source), a
/// main panel, the task screen, and a scripted game server. Paths of the screen start at "TasksCanvas/Panel".
/// </summary>
internal sealed class TaskRig
{
    public const string Panel = "TasksCanvas/Panel";

    private TaskRig(HeadlessHost host, ScriptedFormClient? server, TasksManager tasks, PlayerInteraction player)
    {
        Host = host;
        scripted = server;
        Tasks = tasks;
        Player = player;
    }

    public HeadlessHost Host { get; }

    private readonly ScriptedFormClient? scripted;

    /// <summary>The scripted game server (not there when the rig talks to a real one).</summary>
    public ScriptedFormClient Server => scripted ?? throw new InvalidOperationException("This rig talks to a real server.");

    public TasksManager Tasks { get; }

    public PlayerInteraction Player { get; }

    /// <summary>The updatestats reports the server got, in order.</summary>
    public List<ScriptedFormClient.SentRequest> Reports => [.. Server.Sent.Where(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal))];

    /// <summary>The getquestion requests the server got, in order.</summary>
    public List<ScriptedFormClient.SentRequest> QuestionRequests => [.. Server.Sent.Where(r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal))];

    /// <summary>A school with the task screen; <paramref name="random"/> scripts the shuffles and draws (0 keeps every order).</summary>
    public static TaskRig Build(int[]? random = null, int width = 1280, int height = 720, Func<Scene, TasksManager, TaskSchool, TaskSchool>? extra = null, ITextMeasurer? measurer = null, IFormClient? http = null, string serverAddress = HeadlessHost.DefaultServerAddress)
    {
        var server = http is null ? new ScriptedFormClient() : null;
        var host = new HeadlessHost(width, height, http: http ?? server, random: new ScriptedRandom(random ?? [0]), measurer: measurer, serverAddress: serverAddress);
        host.Services.Preferences.SetString(GameServerClient.UsernameKey, "anna");
        var content = GameFixture.Content(host);
        GameScenes.Register(host.Manager, content);
        TasksManager? tasks = null;
        PlayerInteraction? player = null;
        host.Load("TaskRig", s =>
        {
            s.CreateObject("TextWriter").AddComponent<TextWriter>();
            var mainPanel = SceneKit.Canvas(s, "MainCanvas", 0).AddComponent<MainPanel>();
            var (body, _) = PlayerPrefab.Build(s, content, System.Numerics.Vector2.Zero);
            player = body.AddComponent<PlayerInteraction>();
            (tasks, var screen) = TaskScreenPrefab.Build(s, content, body);
            var school = new TaskSchool(mainPanel, body, player);
            tasks.Wire(screen, extra?.Invoke(s, tasks, school) ?? school);
            player.Wire(mainPanel: mainPanel, taskCanvas: tasks.tasksCanvas, tasksManager: tasks);
        });
        host.Step();
        return new TaskRig(host, server, tasks!, player!);
    }

    /// <summary>Asks for a question of a type, answered at once with <paramref name="reply"/>.</summary>
    public void Ask(string type, string reply, bool onPhone = false)
    {
        Server.Enqueue("getquestion.php", reply);
        Tasks.StartSequence(Tasks.GetQuestion(type, onPhone));
        Host.Step();
    }

    public string Text(string path) => Host.TextOf(Panel + "/" + path);

    public bool Shown(string path) => Host.IsShown(Panel + "/" + path);

    public void Click(string path) => Host.Click(Panel + "/" + path);

    public Color Tint(string path) => Host.TintOf(Panel + "/" + path);

    /// <summary>The multiple-choice button showing this answer.</summary>
    public string ButtonShowing(string answer)
    {
        for (int i = 1; i <= 4; i++)
        {
            if (Text($"Task1/Answer{i}") == answer)
            {
                return $"Task1/Answer{i}";
            }
        }

        throw new InvalidOperationException($"No answer button shows \"{answer}\".");
    }

    /// <summary>The chip showing this answer.</summary>
    public string ChipShowing(string answer)
    {
        for (int i = 1; i <= 5; i++)
        {
            if (Text($"Task2/Answer{i}") == answer)
            {
                return $"Task2/Answer{i}";
            }
        }

        throw new InvalidOperationException($"No chip shows \"{answer}\".");
    }

    public void Drag(string chip, string gap) => Host.Drag(Panel + "/" + chip, Panel + "/" + gap);

    /// <summary>Types into the code field and presses Done.</summary>
    public void TypeCode(string code)
    {
        Host.Get(Panel + "/Task3/InputCode").GetComponent<InputField>()!.Text = code;
        Click("Task3/DoneButton");
    }

    /// <summary>
    /// A stand-in for the phone's locked screen ("PhoneCanvas/LockedScreen", drawing off) with the
    /// children the code check uses; the phone's own screens come with the phone. With a timer, the
    /// locked screen holds "PhoneTimer/Timer".
    /// </summary>
    public static TaskPhoneParts LockedScreen(Scene s, TasksManager tasks, ITaskPhone? phoneManager = null, bool withTimer = false)
    {
        var phone = SceneKit.Canvas(s, "PhoneCanvas", 30);
        phone.GetComponent<Canvas>()!.Enabled = false;
        var locked = s.CreateObject("LockedScreen", phone);
        locked.AddComponent<RectTransform>().Stretch();
        foreach (var name in new[] { "QuestionText", "TitleText" })
        {
            var o = s.CreateObject(name, locked);
            o.AddComponent<RectTransform>();
            o.AddComponent<Text>();
        }

        var input = SceneKit.UiImage(s, locked, "InputCode", null, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 40));
        input.AddComponent<InputField>();
        var done = SceneKit.UiImage(s, locked, "DoneButton", null, new System.Numerics.Vector2(0.5f, 0.2f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40));
        done.AddComponent<Button>().OnClick.AddListener(tasks.PressedDoneButton);
        foreach (var name in new[] { "Right", "Wrong" })
        {
            SceneKit.UiImage(s, locked, name, null, new System.Numerics.Vector2(0.9f, 0.2f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(40, 40)).SetActive(false);
        }

        SceneObject? timer = null;
        if (withTimer)
        {
            timer = s.CreateObject("PhoneTimer", locked);
            s.CreateObject("Timer", timer).AddComponent<Text>();
        }

        return new TaskPhoneParts(phone, phoneManager, locked, null, timer);
    }
}
