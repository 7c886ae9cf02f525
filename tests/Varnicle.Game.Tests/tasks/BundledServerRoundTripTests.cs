using Varnicle.Server;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>The task screen against the real bundled server over HTTP, with a signed-up, logged-in player.</summary>
public sealed class BundledServerRoundTripTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-tasks-" + Guid.NewGuid().ToString("N"));
    private GameServerHost? server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "game.db") });
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        Directory.Delete(folder, recursive: true);
    }

    private static string Wait(HeadlessHost host, ServerRequest request)
    {
        Assert.True(StepWhileWaiting(host, () => request.IsDone), "The server did not answer.");
        return request.Text;
    }

    /// <summary>Steps frames while real time passes, for replies that come over the network.</summary>
    private static bool StepWhileWaiting(HeadlessHost host, Func<bool> condition)
    {
        for (int i = 0; i < 1000 && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(10);
        }

        return condition();
    }

    [Fact]
    public void A_right_answer_reaches_the_server_and_moves_the_players_coverage_and_score()
    {
        var log = new MemoryDebugLog();
        using var http = new HttpFormClient(log);
        var address = server!.BaseAddress.GetLeftPart(UriPartial.Authority);
        var rig = TaskRigOnServer(http, address);
        var host = rig.Host;
        var client = new GameServerClient(host.Services);
        Assert.Equal("User created!", Wait(host, client.InsertUser(client.AddressOf(GameScripts.InsertUser), "mila", "mila@school.example", "Secret-pass-42", "01/09/2026", "")));
        Assert.Contains("Success", Wait(host, client.Check(client.AddressOf(GameScripts.Check), "mila", "Secret-pass-42")), StringComparison.Ordinal);
        host.Services.Preferences.SetString(GameServerClient.UsernameKey, "mila");
        string Coverage() => Wait(host, client.GetCoverage(client.AddressOf(GameScripts.GetCoverage), "mila"));
        string Score() => Wait(host, client.GetPlaceStats(client.AddressOf(GameScripts.GetPlaceStats), "mila")).Split(".|.")[0];
        var before = Coverage().Split(".|.");
        Assert.Equal("0", before[1]);
        Assert.Equal("0", Score());

        // A practice question from the server's bank, answered right by clicking.
        rig.Tasks.StartSequence(rig.Tasks.GetQuestion(TasksManager.Multiple, false));
        Assert.True(StepWhileWaiting(host, () => rig.Tasks.taskNumber == 1), "No question opened.");
        rig.Click(rig.ButtonShowing(rig.Tasks.rightAnswer));
        Assert.Equal(TasksManager.RightTint, rig.Tint(rig.ButtonShowing(rig.Tasks.rightAnswer)));
        Assert.True(StepWhileWaiting(host, () => Coverage().Split(".|.")[1] == "1"), "The answer was not counted.");

        var after = Coverage().Split(".|.");
        Assert.Equal((before[0], "1"), (after[0], after[1]));
        Assert.NotEqual("0", Score());
    }

    private static TaskRig TaskRigOnServer(HttpFormClient http, string address) => TaskRig.Build(http: http, serverAddress: address);
}
