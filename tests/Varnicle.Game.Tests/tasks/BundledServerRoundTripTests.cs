using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>The task screen against the real bundled server over HTTP, with a signed-up, logged-in player.</summary>
public sealed class BundledServerRoundTripTests : IAsyncLifetime
{
    private BundledServer server = null!;

    public async Task InitializeAsync() => server = await BundledServer.StartAsync("tasks");

    public async Task DisposeAsync() => await server.DisposeAsync();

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
    public async Task A_right_answer_reaches_the_server_and_moves_the_players_coverage_and_score()
    {
        using var http = new HttpFormClient(new MemoryDebugLog());
        var (rig, client) = await SignedInAsync(http, "mila");
        var host = rig.Host;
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

    [Fact]
    public async Task A_fresh_account_starts_in_the_first_chapter_hears_why_after_each_answer_and_meets_its_wrong_answer_again()
    {
        using var http = new HttpFormClient(new MemoryDebugLog());
        var (rig, client) = await SignedInAsync(http, "nora");
        var host = rig.Host;
        var bank = Varnicle.Server.QuestionBank.QuestionBankLoader.Load(Varnicle.Server.QuestionBank.QuestionBankLoader.DefaultPath);
        Varnicle.Server.QuestionBank.CatalogQuestion Of(string question) => bank.Questions.Single(q => q.Reply.StartsWith(question + ".|.", StringComparison.Ordinal));
        string ExplanationOf(string question) => Of(question).Explanation;
        const string Panel = "ExplanationCanvas/Explanation";

        // The first question: the first chapter, answered wrong.
        rig.Tasks.StartSequence(rig.Tasks.GetQuestion(TasksManager.Multiple, false));
        Assert.True(StepWhileWaiting(host, () => rig.Tasks.taskNumber == 1), "No question opened.");
        Assert.Equal("PHP in a web page", rig.Text("TitleText"));
        var missed = rig.Tasks.question;
        var right = rig.Tasks.rightAnswer;
        var picked = rig.Tasks.answers.First(a => a != right);
        rig.Click(rig.ButtonShowing(picked));
        Assert.True(host.IsShown(Panel));

        // First the line on the answer picked, as the bank gives it for that wrong answer.
        var feedback = Of(missed).Content.Feedback[Of(missed).Content.Answers.ToList().IndexOf(picked)];
        Assert.Equal($"{feedback}\nRight answer: {right}\n{ExplanationOf(missed)}", host.TextOf(Panel + "/Text"));

        // Without a mission the next questions follow one another; each is answered right until the missed one returns.
        var between = new List<string>();
        for (int round = 0; round < 12; round++)
        {
            host.StepSeconds(2);
            Assert.True(StepWhileWaiting(host, () => rig.Tasks.taskNumber != 0 && rig.Tasks.stopTimer == false), "No next question opened.");
            Assert.Equal("PHP in a web page", rig.Text("TitleText"));
            if (rig.Tasks.question == missed)
            {
                break;
            }

            between.Add(rig.Tasks.question);
            if (rig.Tasks.taskNumber == 1)
            {
                rig.Click(rig.ButtonShowing(rig.Tasks.rightAnswer));
            }
            else
            {
                rig.TypeCode(rig.Tasks.rightAnswer);
                Assert.True(rig.Shown("Task3/Right"));
                host.StepSeconds(3);
            }

            Assert.Equal("Right!\n" + ExplanationOf(rig.Tasks.question), host.TextOf(Panel + "/Text"));
        }

        Assert.Equal(missed, rig.Tasks.question);
        Assert.True(between.Count >= 2, $"The missed question came back after {between.Count} others.");
        Assert.Equal(between.Count, between.Distinct().Count());
    }

    /// <summary>
    /// A task screen on the bundled server whose player has just signed up and logged in, as the
    /// menu would. The sign-up comes first: the screen is built and played on one thread, with no
    /// await after it (its typewriter is kept per thread).
    /// </summary>
    private async Task<(TaskRig Rig, GameServerClient Client)> SignedInAsync(HttpFormClient http, string name)
    {
        await server.SignUpAsync(http, name);
        var rig = TaskRig.Build(http: http, serverAddress: server.Address);
        rig.Host.Services.Preferences.SetString(GameServerClient.UsernameKey, name);
        return (rig, new GameServerClient(rig.Host.Services));
    }
}
