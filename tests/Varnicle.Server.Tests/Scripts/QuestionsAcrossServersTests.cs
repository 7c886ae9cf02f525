using System.Diagnostics;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// Two servers on one PostgreSQL database, a player's requests going to either (as behind a proxy that takes turns):
/// the server that chooses the player's questions from what it keeps in memory hears at once of an answer given, or a
/// session ended, through the other.
/// </summary>
public sealed class QuestionsAcrossServersTests : IPostgresTests
{
    // One question in each chapter: a player whose first chapter is done gets the second's, a player without a session the first's.
    private const string Bank = """
        {
          "chapters": ["Tags", "Forms"],
          "questions": [
            { "id": 1, "chapter": "Tags", "type": "qmultiple", "question": "T1", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 2, "chapter": "Forms", "type": "qmultiple", "question": "F1", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" }
          ]
        }
        """;

    /// <summary>Far sooner than the longest a server uses what it keeps, so only hearing of the change can explain it.</summary>
    private static readonly TimeSpan HeardWithin = TimeSpan.FromSeconds(5);

    [ProviderFact]
    public async Task An_answer_or_a_logout_through_one_server_changes_the_next_question_the_other_serves()
    {
        Assert.True(HeardWithin.TotalMilliseconds * 4 < PlayerCache.MaxAge);
        var (connectionString, _, schema) = await RunningServer.CreateDatabaseAsync(DatabaseProvider.PostgreSQL);
        var bank = TestBanks.Write(Bank);
        try
        {
            var options = new GameServerOptions
            {
                Provider = DatabaseProvider.PostgreSQL,
                ConnectionString = connectionString,
                QuestionBankPath = bank,
                ShortestAnswerTime = TimeSpan.Zero,
                ResultsPerMinute = 0,
            };
            await using var first = await GameServerHost.StartAsync(options);
            await using var second = await GameServerHost.StartAsync(options);
            using var onFirst = await GameClient.NewPlayerAsync(first.BaseAddress);
            using var onSecond = new GameClient(second.BaseAddress).WithName(onFirst.Name);
            onSecond.Cookies.Add(second.BaseAddress, new System.Net.Cookie("varnicle_session", onFirst.SessionToken, "/"));

            // The first server serves T1 (and keeps the player's progress); the answer goes through the second.
            var served = await onFirst.GetQuestionAsync("qmultiple");
            Assert.Equal("T1", QuestionOf(served));
            Assert.Equal("Result saved", await onSecond.PostResultAsync("qright", GameClient.ServedId(served, "qmultiple")!, "Tags", "qmultiple"));
            await AssertServedSoonAsync(onFirst, "F1");

            // The session ends through the second server: the first serves a player without one, who starts at the beginning.
            Assert.Equal("Destroyed", await onSecond.DisconnectAsync());
            await AssertServedSoonAsync(onFirst, "T1");
        }
        finally
        {
            File.Delete(bank);
            await RunningServer.DropDatabaseAsync(null, schema);
        }
    }

    private static async Task AssertServedSoonAsync(GameClient player, string expected)
    {
        var waited = Stopwatch.StartNew();
        string question;
        do
        {
            question = QuestionOf(await player.GetQuestionAsync("qmultiple"));
        }
        while (question != expected && waited.Elapsed < HeardWithin && await Pause());

        Assert.Equal(expected, question);
    }

    private static async Task<bool> Pause()
    {
        await Task.Delay(50);
        return true;
    }

    private static string QuestionOf(string reply) => reply.Split(".|.")[0];
}
