/*
 * Sends many overlapping requests to a running server and checks that no mood or result is lost or
 * counted twice. The tests sit in an abstract class, and the two nested classes run them once on
 * SQLite and once on PostgreSQL, each with a server from its fixture. Tests of one class share
 * that server, so each makes its own players and reads back only their data.
 */
using System.Globalization;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class ConcurrencyTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderFact]
    public async Task Fifty_players_posting_moods_at_once_lose_nothing()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Server.NewPlayerAsync("mood")));
        try
        {
            var posted = await Task.WhenAll(players.Select((player, index) => PostMoodsAsync(player, index)));

            for (var p = 0; p < players.Length; p++)
            {
                // "normal" must give the latest mood for each classmate and "max" the highest, so
                // a lost or reordered write can show in either.
                Assert.Equal(Expected(posted[p], moods => moods[^1]), await players[p].GetNpcsAsync("normal"));
                Assert.Equal(Expected(posted[p], moods => moods.Max()), await players[p].GetNpcsAsync("max"));
            }
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    [ProviderFact]
    public async Task One_player_posting_to_every_classmate_at_once_keeps_every_mood()
    {
        using var player = await Server.NewPlayerAsync();

        var replies = await Task.WhenAll(Enumerable.Range(1, 6).Select(npc => player.UpdateNpcAsync("npc" + npc, (npc % 7 - 3).ToString(CultureInfo.InvariantCulture))));

        Assert.All(replies, r => Assert.Equal("Mood saved", r));
        // Classmates 1 to 6 were sent npc % 7 - 3, which is -2 to 3, so a mood saved to the wrong
        // classmate would show.
        Assert.Equal("-2.|.-1.|.0.|.1.|.2.|.3.|.", await player.GetNpcsAsync("normal"));
    }

    [ProviderFact]
    public async Task The_same_result_sent_hundreds_of_times_at_once_is_recorded_once_and_earns_one_point()
    {
        using var player = await Server.NewPlayerAsync();
        var servedId = await player.ServedIdOfAsync(3, "qmultiple");

        var replies = await Task.WhenAll(Enumerable.Range(0, 400).Select(_ => player.PostResultAsync("qright", servedId, "Loops", "qmultiple")));

        // Exactly one of the 400 requests may win. The replies alone don't prove it, so the stored
        // rows and the points are checked as well.
        Assert.Single(replies, r => r == "Result saved");
        Assert.All(replies, r => Assert.Contains(r, new[] { "Result saved", "That question's result has already been counted." }));
        await using (var db = await Server.OpenDatabaseAsync())
        {
            Assert.Equal(1L, await Dapper.SqlMapper.ExecuteScalarAsync<long>(db, "SELECT COUNT(*) FROM answers WHERE player_key = @key", new { key = player.Name.ToLowerInvariant() }));
        }

        Assert.StartsWith("1.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
        Assert.Equal("Variables.|.0.|.Loops.|.1.|.Functions.|.0.|.", await player.GetChapPointsAsync());
    }

    [ProviderFact]
    public async Task Different_right_answers_reported_at_once_all_count()
    {
        using var player = await Server.NewPlayerAsync();
        var questions = new (long Id, string Chapter)[] { (1, "Variables"), (2, "Variables"), (3, "Loops"), (4, "Loops"), (5, "Functions") };

        // Unlike the repeated result above, these are five different questions, so each must add
        // its own point.
        await Task.WhenAll(questions.Select(q => player.UpdateStatsAsync("qright", q.Id, q.Chapter, "qmultiple")));

        Assert.StartsWith("5.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
        Assert.Equal("12.|.5.|.", await player.GetCoverageAsync());
    }

    /// <summary>Posts three moods to each classmate, one request after another, and returns them per classmate.</summary>
    private static async Task<List<int>[]> PostMoodsAsync(GameClient player, int seed)
    {
        var posted = Enumerable.Range(0, 6).Select(_ => new List<int>()).ToArray();
        for (var round = 0; round < 18; round++)
        {
            // The 18 rounds pass over the six classmates three times, starting at a different one
            // for neighbouring seeds. Moods run from -3 to 3: seed 0 gives the first classmate -3,
            // 1 and -2 in rounds 0, 6 and 12, so its latest is -2 and its highest 1.
            var npc = (round + seed) % 6;
            var mood = ((round * 3) + seed) % 7 - 3;
            // Each request is awaited before the next, so the last mood in a list is also the last
            // one the server saved for that player and classmate.
            Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc" + (npc + 1), mood.ToString(CultureInfo.InvariantCulture)));
            posted[npc].Add(mood);
        }

        return posted;
    }

    private static string Expected(List<int>[] posted, Func<List<int>, int> pick) =>
        string.Concat(posted.Select(moods => pick(moods).ToString(CultureInfo.InvariantCulture) + ".|."));

    public sealed class OnSqlite(SqliteServerFixture fixture) : ConcurrencyTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : ConcurrencyTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
