using Varnicle.Server;

namespace Varnicle.Game.Tests.Missions;

/// <summary>Homework played against the real bundled game server over HTTP and a SQLite file.</summary>
public sealed class HomeworkRoundTripTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-missions-" + Guid.NewGuid().ToString("N"));
    private GameServerHost? server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "varnicle.db") });
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_homework_answered_right_raises_the_classmates_stored_mood_and_the_players_score_and_coverage()
    {
        var log = new MemoryDebugLog();
        using var http = new HttpFormClient(log);
        string address = server!.BaseAddress.GetLeftPart(UriPartial.Authority);
        var account = new AccountSession(http, address);
        Assert.Equal("User created!", await account.Post("insertuser", ("usernamePost", "maja"), ("emailPost", "maja@school.test"), ("passwordPost", "violet-river-7"), ("registered", "14/09/2026"), ("agePost", "14")));
        Assert.StartsWith("Success", await account.Post("check", ("usernamePost", "maja"), ("passwordPost", "violet-river-7")), StringComparison.Ordinal);
        string coverageBefore = await account.Post("getcoverage", ("usernamePost", "maja"));
        string placesBefore = await account.Post("getplacestats", ("usernamePost", "maja"));

        // The game shares the logged-in session: the same client, with its cookie.
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(1), http, address, "maja");
        story.HearRequest("Clara");
        story.PressB();
        var tasks = story.Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;
        Assert.True(await Until(story.Host, () => story.Host.IsShown(MissionStory.TaskPanel + "/Task1")), "the question arrived");

        // A student who knows the answer clicks it.
        story.ClickAnswer(tasks.rightAnswer);
        Assert.True(await Until(story.Host, () => story.Says("Clara") == "Thank you very much!"), "Clara thanked");
        Assert.True(await Until(story.Host, () => story.Mood("Clara").moodNow == 1), "Clara's mood rose");
        await WaitForAsync(async () => Npc(await account.Post("getnpcs", ("usernamePost", "maja"), ("kindPost", "normal")), 2) == "1");

        string coverageAfter = await account.Post("getcoverage", ("usernamePost", "maja"));
        string placesAfter = await account.Post("getplacestats", ("usernamePost", "maja"));
        Assert.Equal(Value(coverageBefore, 0), Value(coverageAfter, 0));
        Assert.Equal(Value(coverageBefore, 1) + 1, Value(coverageAfter, 1));
        Assert.True(Value(placesAfter, 0) > Value(placesBefore, 0), $"the score moved: {placesBefore} -> {placesAfter}");
        Assert.Equal("maja", placesAfter.Split(".|.")[2]);
    }

    /// <summary>Runs frames while real time passes, since the server answers on its own clock.</summary>
    private static async Task<bool> Until(HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            await Task.Delay(2);
        }

        return condition();
    }

    private static string Npc(string reply, int index) => reply.Split(".|.")[index];

    private static int Value(string reply, int index) => int.Parse(reply.Split(".|.")[index], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The mood is stored by a post the game does not wait for; ask until it is in.</summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 50; i++)
        {
            if (await condition())
            {
                return;
            }

            await Task.Delay(100);
        }

        Assert.Fail("The game server never stored the mood.");
    }

    /// <summary>Posts to the game server's scripts with the game's own client, outside any scene.</summary>
    private sealed class AccountSession(HttpFormClient http, string address)
    {
        public async Task<string> Post(string script, params (string Name, string Value)[] fields)
        {
            var request = http.PostForm(address + "/Varnicle/Scripts/" + script + ".php", [.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))]);
            for (int i = 0; i < 200 && !request.IsDone; i++)
            {
                await Task.Delay(25);
            }

            Assert.True(request.IsDone, script + " answered");
            return request.Text;
        }
    }
}
