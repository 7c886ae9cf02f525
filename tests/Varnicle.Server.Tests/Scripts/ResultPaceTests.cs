/*
 * Checks when a posted result counts, by setting the server's clock between serving a question and
 * reporting its answer. StartAsync selects the default pace and puts one long question into the
 * standard bank, so that the reading time can be tested at two lengths. A test first obtains a
 * served id, then advances the clock, then posts; the age of the serving decides the reply.
 * AnswersAndTooFastAsync afterwards reads the database, to show that a result was stored either as
 * an answer or as too fast.
 */
using Dapper;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// With the default pace, a result counts only when it comes after the time a fast reader needs for its question, and
/// at most thirty a minute per session; the rest are counted for the player as too fast. The clock is the test's.
/// </summary>
public abstract class ResultPaceTests
{
    // 200 characters: four times the 50 read in the shortest time.
    private static readonly string LongQuestion = "Which keyword defines a function? " + new string('x', 166);

    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_script_that_reports_every_question_right_the_moment_it_is_served_earns_nothing_and_shows_as_too_fast()
    {
        await using var server = await StartAsync();
        using var farmer = await server.NewPlayerAsync("farmer");
        // Eight questions of all three types, each with its proper chapter, so that nothing but
        // the speed can be the reason for a refusal.
        var bank = new (long Id, string Chapter, string Type)[]
        {
            (1, "Variables", "qmultiple"), (2, "Variables", "qmultiple"), (3, "Loops", "qmultiple"), (4, "Loops", "qmultiple"),
            (11, "Variables", "qprint"), (12, "Variables", "qprint"), (13, "Loops", "qprint"), (21, "Loops", "qgap"),
        };

        foreach (var (id, chapter, type) in bank)
        {
            Assert.Equal(ReplyTexts.ResultTooFast, await farmer.UpdateStatsAsync("qright", id, chapter, type));
        }

        Assert.StartsWith("0.|.", await farmer.GetPlaceStatsAsync(), StringComparison.Ordinal);
        // No answer is stored and all eight are counted as too fast. The clock has not moved since
        // the start, so the time of the last one equals the present to the millisecond.
        Assert.Equal((0L, 8L, time.GetUtcNow().ToUnixTimeMilliseconds()), await AnswersAndTooFastAsync(server, farmer));
    }

    /// <summary>
    /// Both limits are inclusive. The long question has 200 characters, at 50 a second 4000 ms;
    /// question 1 has only 20, which would take 400 ms, but the shortest time of 1000 ms still
    /// holds.
    /// </summary>
    [ProviderTheory]
    [InlineData(false, 900, false)]
    [InlineData(false, 1000, true)]
    [InlineData(true, 3900, false)]
    [InlineData(true, 4000, true)]
    public async Task A_result_counts_once_a_fast_reader_could_have_read_the_question(bool longQuestion, int millisecondsAfterServing, bool counts)
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        // Id 5 is the question that StartAsync lengthens. Its time runs from this serving, so the
        // clock may be advanced only afterwards.
        var servedId = await player.ServedIdOfAsync(longQuestion ? 5 : 1, "qmultiple");

        time.Advance(TimeSpan.FromMilliseconds(millisecondsAfterServing));
        var reply = await player.PostResultAsync("qright", servedId, longQuestion ? "Functions" : "Variables", "qmultiple");

        Assert.Equal(counts ? ReplyTexts.ResultSaved : ReplyTexts.ResultTooFast, reply);
        var (answers, tooFast, _) = await AnswersAndTooFastAsync(server, player);
        Assert.Equal((counts ? 1L : 0L, counts ? 0L : 1L), (answers, tooFast));
    }

    [ProviderFact]
    public async Task Past_thirty_results_in_a_minute_a_session_counts_no_more_until_the_minute_has_passed()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        var served = new List<string>();
        // All 31 servings come before the first result, so that the results can be posted together
        // later.
        for (var i = 0; i < 31; i++)
        {
            served.Add(await player.ServedIdOfAsync(13, "qprint"));
            player.ForgetServedIds();
            time.Advance(TimeSpan.FromMilliseconds(1));
        }

        // Now even the newest serving is over two seconds old, long enough for this short
        // question. Only the limit of thirty a minute can refuse a result.
        time.Advance(TimeSpan.FromSeconds(2));
        var replies = new List<string>();
        foreach (var id in served)
        {
            replies.Add(await player.PostResultAsync("qwrong", id, "Loops", "qprint"));
        }

        Assert.Equal(Enumerable.Repeat(ReplyTexts.ResultSaved, 30).Append(ReplyTexts.ResultTooFast), replies);
        time.Advance(TimeSpan.FromMinutes(2));
        // The id refused before is posted again and now counts: being too fast does not use it up.
        // That gives 30 + 1 = 31 answers, while the one refusal stays on record.
        Assert.Equal(ReplyTexts.ResultSaved, await player.PostResultAsync("qright", served[^1], "Loops", "qprint"));
        var (answers, tooFast, _) = await AnswersAndTooFastAsync(server, player);
        Assert.Equal((31L, 1L), (answers, tooFast));
    }

    /// <summary>
    /// Null selects the default pace. The quotes are part of the searched text, so only that
    /// complete JSON string is replaced; if the bank's wording changed, nothing would be replaced
    /// and the long cases would fail.
    /// </summary>
    private Task<RunningServer> StartAsync() => RunningServer.StartAsync(Provider,
        options => options with { ShortestAnswerTime = null, ResultsPerMinute = null, TimeProvider = time },
        TestBanks.Standard.Replace("\"Which keyword defines a function?\"", "\"" + LongQuestion + "\"", StringComparison.Ordinal));

    /// <summary>The player's recorded answers, the results that came too fast, and when the last of those came.</summary>
    private static async Task<(long Answers, long TooFast, long? LastTooFastAt)> AnswersAndTooFastAsync(RunningServer server, GameClient player)
    {
        // Reads the tables directly, since the replies do not show these counts. Rows are keyed by
        // the lower-case name; QuerySingleAsync throws unless exactly one player matches, and the
        // last time may be null.
        await using var db = await server.OpenDatabaseAsync();
        var key = player.Name.ToLowerInvariant();
        var answers = await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM answers WHERE player_key = @key", new { key });
        var (tooFast, lastAt) = await db.QuerySingleAsync<(long, long?)>("SELECT fast_answers, last_fast_answer_at FROM players WHERE name_key = @key", new { key });
        return (answers, tooFast, lastAt);
    }

    public sealed class OnSqlite : ResultPaceTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : ResultPaceTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
