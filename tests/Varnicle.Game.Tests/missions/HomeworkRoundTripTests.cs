/*
 * Plays one homework mission against a running server and compares what the server reports before
 * and after. xUnit awaits InitializeAsync before the test and DisposeAsync after it, so the server
 * lives for exactly one test. One HTTP client does the sign-up, the game's own requests and the
 * checks, so all of them share one session. Replies arrive in real time, so each step waits on a
 * condition with a limit.
 */
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Missions;

/// <summary>Homework played against the real bundled game server over HTTP and a SQLite file.</summary>
public sealed class HomeworkRoundTripTests : IAsyncLifetime
{
    private BundledServer server = null!;

    public async Task InitializeAsync() => server = await BundledServer.StartAsync("missions");

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_homework_answered_right_raises_the_classmates_stored_mood_and_the_players_score_and_coverage()
    {
        var log = new MemoryDebugLog();
        using var http = new HttpFormClient(log);
        string address = server.Address;
        await server.SignUpAsync(http, "maja");
        // Both baselines must be read before the mission starts, since the final asserts compare
        // against them.
        string coverageBefore = await server.PostAsync(http, "getcoverage", ("usernamePost", "maja"));
        string placesBefore = await server.PostAsync(http, "getplacestats", ("usernamePost", "maja"));

        // The game shares the logged-in session: the same client, with its cookie.
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(0), http, address, "maja");
        story.HearRequest("Clara");
        story.PressB();
        // The server chooses the question, so the test reads the right answer from the task
        // manager instead of naming a letter.
        var tasks = story.Host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;
        Assert.True(await RealReplies.UntilAsync(story.Host, () => story.Host.IsShown(MissionStory.TaskPanel + "/Task1")), "the question arrived");

        // A student who knows the answer clicks it.
        story.ClickAnswer(tasks.rightAnswer);
        Assert.True(await RealReplies.UntilAsync(story.Host, () => story.Says("Clara") == "Thank you very much!"), "Clara thanked");
        Assert.True(await RealReplies.UntilAsync(story.Host, () => story.Mood("Clara").moodNow == 1), "Clara's mood rose");
        // Field 2, counted from zero, is Clara's mood, compared as text.
        await WaitForAsync(async () => Npc(await server.PostAsync(http, "getnpcs", ("usernamePost", "maja"), ("kindPost", "normal")), 2) == "1");

        string coverageAfter = await server.PostAsync(http, "getcoverage", ("usernamePost", "maja"));
        string placesAfter = await server.PostAsync(http, "getplacestats", ("usernamePost", "maja"));
        // The first coverage field must stay put while the second grows by exactly one; the score
        // only has to rise.
        Assert.Equal(Value(coverageBefore, 0), Value(coverageAfter, 0));
        Assert.Equal(Value(coverageBefore, 1) + 1, Value(coverageAfter, 1));
        Assert.True(Value(placesAfter, 0) > Value(placesBefore, 0), $"the score moved: {placesBefore} -> {placesAfter}");
        Assert.Equal("maja", placesAfter.Split(".|.")[2]);
    }

    private static string Npc(string reply, int index) => reply.Split(".|.")[index];

    private static int Value(string reply, int index) => int.Parse(reply.Split(".|.")[index], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The mood is stored by a post the game does not wait for; ask until it is in.</summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        // Fifty tries with 100 ms between them give about five seconds, plus the time of the
        // requests.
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
}
