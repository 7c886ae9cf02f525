using Varnicle.Game.Tests.Missions;
using Varnicle.Server;

namespace Varnicle.Game.Tests;

/// <summary>
/// The shipped school played against the real bundled game server (HTTP and a SQLite file in a
/// folder of its own): a signed-up, logged-in player, steps that wait for real replies, and what
/// the server stores.
/// </summary>
internal sealed class BundledSchool : IAsyncDisposable
{
    private const string Player = "noor";
    private readonly string folder;
    private readonly GameServerHost server;
    private readonly HttpFormClient http;

    private readonly RangeRandom random;
    private readonly string address;
    private MissionStory? story;

    private BundledSchool(string folder, GameServerHost server, HttpFormClient http, RangeRandom random, string address)
    {
        this.folder = folder;
        this.server = server;
        this.http = http;
        this.random = random;
        this.address = address;
    }

    public MissionStory Story => story ?? throw new InvalidOperationException("The school has not begun.");

    /// <summary>
    /// Opens the school. The speech bubbles' typewriter is kept per thread, so the school is opened
    /// and played on one thread: no await between this and the last step.
    /// </summary>
    public MissionStory Begin()
    {
        // The game shares the logged-in session: the same client, with its cookie.
        story = MissionStory.Start(random, http, address, Player);
        return story;
    }

    public HeadlessHost Host => Story.Host;

    public TasksManager Tasks => Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;

    /// <summary>Starts the server and signs the player up and in; the school itself opens with <see cref="Begin"/>, on the test's own thread.</summary>
    public static async Task<BundledSchool> StartAsync(RangeRandom random)
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnicle-bundled-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The student answers the moment a question shows, on the frames' own clock; how fast a result may come has the server's tests.
        var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "varnicle.db"), ShortestAnswerTime = TimeSpan.Zero });
        var http = new HttpFormClient(new MemoryDebugLog());
        string address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        await PostAsync(http, address, "insertuser", ("usernamePost", Player), ("emailPost", Player + "@school.test"), ("passwordPost", "amber-comet-42"), ("registered", "14/09/2026"), ("agePost", "14"));
        await PostAsync(http, address, "check", ("usernamePost", Player), ("passwordPost", "amber-comet-42"));

        return new BundledSchool(folder, server, http, random, address);
    }

    /// <summary>Steps frames, letting real time pass for the server's replies, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 15)
    {
        var end = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 >= end)
            {
                Assert.Fail($"Waited in vain: {what} ({Describe()})\n" + string.Join("\n", Host.Log.Lines.TakeLast(12)));
            }

            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Where the school stands, for a wait that failed; outside the school, the scene's name.</summary>
    private string Describe() => Host.Scene.Name != SceneNames.School
        ? "in the scene " + Host.Scene.Name
        : $"task {Tasks.taskNumber}, timer {Tasks.timer} stop {Tasks.stopTimer} right {Tasks.playerCorrectAnswer} mission {Story.Player.mission} pc {Tasks.pcTasksNumber} main {Host.Get(MainPanelPrefab.CanvasName).ActiveSelf}, screen {Host.Get(TaskScreenPrefab.CanvasName).ActiveSelf}, question \"{Tasks.question}\"";

    /// <summary>Waits for the next question on the task screen and answers it right, as a student who knows it.</summary>
    public void AnswerRight()
    {
        Until(() => Host.IsShown(MissionStory.TaskPanel + "/Task1/Answer1") || Host.IsShown(MissionStory.TaskPanel + "/Task3/InputCode"), "a question on the task screen");
        if (Host.IsShown(MissionStory.TaskPanel + "/Task1"))
        {
            Story.ClickAnswer(Tasks.rightAnswer);
        }
        else
        {
            Story.TypeCode(Tasks.rightAnswer);
        }
    }

    /// <summary>The moods the server keeps for the player, npc1 to npc6, once they are all in.</summary>
    public async Task<string[]> StoredMoodsAsync(params int[] expected)
    {
        string[] moods = [];
        for (int i = 0; i < 50; i++)
        {
            string reply = await PostAsync(http, address, "getnpcs", ("usernamePost", Player), ("kindPost", "normal"));
            moods = reply.Split(".|.")[..6];
            if (moods.SequenceEqual(expected.Select(e => e.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            {
                break;
            }

            await Task.Delay(100);
        }

        return moods;
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private static async Task<string> PostAsync(HttpFormClient http, string address, string script, params (string Name, string Value)[] fields)
    {
        var request = http.PostForm(address + "/Varnicle/Scripts/" + script + ".php", [.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))]);
        for (int i = 0; i < 400 && !request.IsDone; i++)
        {
            await Task.Delay(25);
        }

        Assert.True(request.IsDone, script + " answered");
        return request.Text;
    }
}
