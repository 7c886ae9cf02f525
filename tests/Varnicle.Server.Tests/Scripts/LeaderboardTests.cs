/*
 * Checks the ranking reply of getplacestats: the player's own score and rank, then name and score
 * of up to three leaders, each value followed by ".|.". StartAsync gives a test its server and
 * hands it the ManualTime held in a field, so a test decides when time passes and with it who
 * reached a score first. AnswerRightAsync earns the points that the tests rank by. The nested
 * classes only supply Provider, which selects the database.
 */
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>getplacestats. Each test has a server of its own, since ranks depend on every player in the database.</summary>
public abstract class LeaderboardTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests don't share this clock and
    /// each starts at the same moment.
    /// </summary>
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_lone_player_is_first_and_the_reply_splits_into_five_values()
    {
        await using var server = await StartAsync();
        using var ann = await server.NewPlayerAsync("ann");

        var reply = await ann.GetPlaceStatsAsync();

        Assert.Equal($"0.|.1.|.{ann.Name}.|.0.|.", reply);
        // Four values, each followed by the separator, leave an empty fifth piece at the end.
        Assert.Equal(5, reply.Split(".|.").Length);
    }

    [ProviderFact]
    public async Task Scores_rank_players_and_only_the_best_three_are_listed()
    {
        await using var server = await StartAsync();
        using var ann = await server.NewPlayerAsync("ann");
        using var bob = await server.NewPlayerAsync("bob");
        // With two players the pieces are score, rank, two pairs of name and score, and the empty
        // tail: 2 + 4 + 1 = 7. Reading the ranking this early also means the later replies must
        // reflect players and points added after a first read.
        Assert.Equal(7, (await bob.GetPlaceStatsAsync()).Split(".|.").Length);
        using var cid = await server.NewPlayerAsync("cid");
        using var dee = await server.NewPlayerAsync("dee");
        await AnswerRightAsync(bob, 3);
        await AnswerRightAsync(dee, 2);
        await AnswerRightAsync(ann, 1);

        Assert.Equal($"3.|.1.|.{bob.Name}.|.3.|.{dee.Name}.|.2.|.{ann.Name}.|.1.|.", await bob.GetPlaceStatsAsync());
        // Cid has no points and isn't listed, but still learns the true rank, 4.
        Assert.Equal($"0.|.4.|.{bob.Name}.|.3.|.{dee.Name}.|.2.|.{ann.Name}.|.1.|.", await cid.GetPlaceStatsAsync());
        Assert.Equal($"1.|.3.|.{bob.Name}.|.3.|.{dee.Name}.|.2.|.{ann.Name}.|.1.|.", await ann.GetPlaceStatsAsync());
    }

    [ProviderFact]
    public async Task A_tie_goes_to_who_reached_the_score_first()
    {
        await using var server = await StartAsync();
        using var early = await server.NewPlayerAsync("early");
        using var late = await server.NewPlayerAsync("late");

        // The later sign-up reaches one point first.
        await late.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        // Without this step both would reach one point at the same instant, and the tie would fall
        // through to sign-up time and then to the name.
        time.Advance(TimeSpan.FromSeconds(5));
        await early.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        Assert.Equal($"1.|.2.|.{late.Name}.|.1.|.{early.Name}.|.1.|.", await early.GetPlaceStatsAsync());

        // A repeated right answer earns nothing and changes nothing.
        time.Advance(TimeSpan.FromSeconds(5));
        // Late reached one point at 0 s and early at 5 s. If this repeat at 10 s renewed late's
        // time, early would move ahead.
        await late.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        Assert.Equal($"1.|.1.|.{late.Name}.|.1.|.{early.Name}.|.1.|.", await late.GetPlaceStatsAsync());

        // Two points each: now the earlier sign-up got there first.
        time.Advance(TimeSpan.FromSeconds(5));
        // Early reaches two points at 15 s and late at 20 s, so the order turns round although the
        // scores are equal again.
        await early.UpdateStatsAsync("qright", 2, "Variables", "qmultiple");
        time.Advance(TimeSpan.FromSeconds(5));
        await late.UpdateStatsAsync("qright", 2, "Variables", "qmultiple");
        Assert.Equal($"2.|.2.|.{early.Name}.|.2.|.{late.Name}.|.2.|.", await late.GetPlaceStatsAsync());
    }

    [ProviderFact]
    public async Task With_no_points_at_all_players_rank_in_sign_up_order()
    {
        await using var server = await StartAsync();
        using var first = await server.NewPlayerAsync("first");
        time.Advance(TimeSpan.FromSeconds(1));
        using var second = await server.NewPlayerAsync("second");

        Assert.Equal($"0.|.2.|.{first.Name}.|.0.|.{second.Name}.|.0.|.", await second.GetPlaceStatsAsync());
    }

    [ProviderTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Players_tied_on_score_time_and_sign_up_rank_by_name_and_each_rank_agrees_with_the_listing(int points)
    {
        await using var server = await StartAsync();
        // The clock stands still: five sign-ups in the same millisecond, each reaching the same score in the same millisecond.
        var players = new List<GameClient>();
        // The sign-up order differs from the alphabetical one, so a ranking that merely kept the
        // order of insertion would fail.
        foreach (var prefix in new[] { "eve", "cat", "dan", "amy", "bea" })
        {
            players.Add(await server.NewPlayerAsync(prefix));
        }

        try
        {
            foreach (var player in players)
            {
                // With advance off the clock stays put, which keeps the tie complete. For points =
                // 0 the helper answers nothing, and the tie is on zero.
                await AnswerRightAsync(player, points, advance: false);
            }

            // Lower-casing and ordinal comparison make the expected order independent of the
            // culture of the machine that runs the test.
            var order = players.OrderBy(p => p.Name.ToLowerInvariant(), StringComparer.Ordinal).ToList();
            var best = string.Concat(order.Take(3).Select(p => $"{p.Name}.|.{points}.|."));
            for (var rank = 1; rank <= order.Count; rank++)
            {
                // Every player must see the same three leaders but an own rank, so a rank worked
                // out by another rule than the list would show here. For points = 2 the third
                // player expects "2.|.3.|." and then the list.
                Assert.Equal($"{points}.|.{rank}.|.{best}", await order[rank - 1].GetPlaceStatsAsync());
            }

            // One more point for the last: it passes everyone, and everyone else moves down one.
            await order[^1].UpdateStatsAsync("qright", 14, "Loops", "qprint");
            // Question 14 isn't among those AnswerRightAsync uses, so it earns a new point in each
            // of the three cases. The player ranked fifth goes to first, and the former first and
            // second fill the two places below.
            Assert.Equal($"{points + 1}.|.1.|.{order[^1].Name}.|.{points + 1}.|.{order[0].Name}.|.{points}.|.{order[1].Name}.|.{points}.|.", await order[^1].GetPlaceStatsAsync());
            Assert.StartsWith($"{points}.|.4.|.", await order[2].GetPlaceStatsAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // The clients live in a list rather than in using variables, so they are disposed
            // here, even when an assertion above fails.
            players.ForEach(p => p.Dispose());
        }
    }

    [ProviderFact]
    public async Task Points_earned_through_another_server_on_the_same_database_reach_the_ranking_within_seconds()
    {
        await using var server = await StartAsync();
        // The second server shares the database, question bank and clock with the first, so a
        // difference in their rankings can only come from what each holds in memory.
        await using var other = await GameServerHost.StartAsync(new GameServerOptions
        {
            Provider = Provider,
            ConnectionString = server.ConnectionString,
            QuestionBankPath = server.BankPath,
            TimeProvider = time,
            ShortestAnswerTime = TimeSpan.Zero,
        });
        using var ann = await server.NewPlayerAsync("ann");
        using var bob = await GameClient.NewPlayerAsync(other.BaseAddress, "bob");
        // This read makes Ann's server load a ranking from before Bob's points, which is the one
        // that has to go out of date below.
        Assert.Equal($"0.|.1.|.{ann.Name}.|.0.|.{bob.Name}.|.0.|.", await ann.GetPlaceStatsAsync());

        await AnswerRightAsync(bob, 2);
        // Bob's own server shows his points at once: only 20 ms have passed on the clock, from the
        // two answers.
        Assert.StartsWith("2.|.1.|.", await bob.GetPlaceStatsAsync(), StringComparison.Ordinal);

        // Ann's server reads the ranking afresh once it is a few seconds old; a request finds it done soon after.
        time.Advance(Leaderboard.RefreshInterval);
        var expected = $"0.|.2.|.{bob.Name}.|.2.|.{ann.Name}.|.0.|.";
        var seen = await ann.GetPlaceStatsAsync();
        // The fresh ranking may arrive after the request that set it off, so this asks again up to
        // 100 times with pauses of 50 ms, about five seconds of real time. A timeout isn't an
        // error here: the assertion after the loop then fails and shows the last reply.
        for (var attempt = 0; attempt < 100 && seen != expected; attempt++)
        {
            await Task.Delay(50);
            seen = await ann.GetPlaceStatsAsync();
        }

        Assert.Equal(expected, seen);
    }

    private Task<RunningServer> StartAsync() =>
        RunningServer.StartAsync(Provider, options => options with { TimeProvider = time });

    /// <summary>
    /// Earns count points by answering questions 11, 12 and 13 right, in that order. A count above
    /// 3 still gives three points, and a second call for the same player earns nothing for
    /// questions already answered right.
    /// </summary>
    private async Task AnswerRightAsync(GameClient player, int count, bool advance = true)
    {
        foreach (var id in new long[] { 11, 12, 13 }.Take(count))
        {
            // The chapter must go with the question: 11 and 12 belong to Variables, 13 to Loops.
            Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", id, id < 13 ? "Variables" : "Loops", "qprint"));
            if (advance)
            {
                // Moving on after each answer gives successive points different times, so players
                // who answer one after another don't tie on time.
                time.Advance(TimeSpan.FromMilliseconds(10));
            }
        }
    }

    public sealed class OnSqlite : LeaderboardTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : LeaderboardTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
