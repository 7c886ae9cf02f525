/*
 * Drives a running server with game clients, then scrapes /metrics over HTTP and checks single
 * samples in the text. Value finds a sample by metric name and label with the Sample pattern, and
 * throws if there is none. The exact counts depend on the order and number of calls made before
 * the scrape, so an added login or sign-up changes the numbers expected below. The access test
 * starts a second host on the first server's database to set its own address rules, and the nested
 * PostgreSQL class holds a table lock to keep a connection busy while it scrapes.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Operations;

/// <summary>/metrics as Prometheus scrapes it: what players did shows up in counts, never in names, and only for allowed readers.</summary>
public sealed partial class MetricsTests
{
    /// <summary>
    /// Unusual enough that finding it anywhere in the scrape can only mean that a player's name
    /// leaked.
    /// </summary>
    private const string Player = "zoe_metrics";

    [Fact]
    public async Task A_scrape_after_some_play_counts_requests_logins_answers_and_connections_and_names_no_player()
    {
        // The clock is driven by the test, so the time between a question and its result is exact
        // and needs no real waiting.
        var time = new ManualTime(new DateTimeOffset(2026, 9, 14, 8, 0, 0, TimeSpan.Zero));
        await using var server = await RunningServer.StartAsync(DatabaseProvider.Sqlite, options => options with { TimeProvider = time });
        using var player = server.NewClient();
        Assert.Equal("User created!", await player.SignUpAsync(Player));
        Assert.Equal("Wrong name or password.", await player.LoginAsync(Player, "not my password"));
        // An unknown name gets the same reply as a wrong password and is counted under the same
        // reason, which makes two refusals in all.
        Assert.Equal("Wrong name or password.", await player.LoginAsync("nobody_here", "whatever1"));
        Assert.StartsWith("Success|", await player.LoginAsync(Player), StringComparison.Ordinal);

        // A result after reading the question counts; the same result again does not.
        var question = QuestionReply.Parse("qmultiple", await player.GetQuestionAsync("qmultiple"));
        // Stands for the time spent reading: without it the result would arrive at the very moment
        // the question was served.
        time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal("Result saved", await player.PostResultAsync("qright", question.Id!, question.Chapter!, "qmultiple"));
        Assert.Equal("That question's result has already been counted.", await player.PostResultAsync("qright", question.Id!, question.Chapter!, "qmultiple"));

        using var scraper = new HttpClient { BaseAddress = server.BaseAddress };
        using var response = await scraper.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Only the start is compared, so a charset may follow the version of the text format.
        Assert.StartsWith("text/plain; version=0.0.4", response.Content.Headers.ContentType?.ToString(), StringComparison.Ordinal);
        string text = await response.Content.ReadAsStringAsync();

        // Three login calls were made, two refused and one successful; the request count takes
        // them all, whatever their outcome.
        Assert.Equal(3, Value(text, "varnicle_requests_total", "script=\"check\""));
        Assert.Equal(1, Value(text, "varnicle_requests_total", "script=\"insertuser\""));
        Assert.Equal(3, Value(text, "varnicle_request_duration_seconds_count", "script=\"check\""));
        Assert.Equal(2, Value(text, "varnicle_logins_refused_total", "reason=\"wrong_name_or_password\""));
        Assert.Equal(1, Value(text, "varnicle_logins_total", null));
        Assert.Equal(1, Value(text, "varnicle_answers_recorded_total", "outcome=\"counted\""));
        Assert.Equal(1, Value(text, "varnicle_answers_recorded_total", "outcome=\"already_counted\""));
        Assert.True(Value(text, "varnicle_connections_cap", null) >= 1);
        // The scrape itself comes over an open connection, so the count cannot be below 1.
        Assert.InRange(Value(text, "varnicle_connections_open", null), 1, Value(text, "varnicle_connections_cap", null));
        // Nothing else is running during the scrape, so the database connections used by the
        // earlier requests must be back in the pool, where the next check finds at least one idle.
        Assert.Equal(0, Value(text, "varnicle_db_connections_in_use", null));
        Assert.True(Value(text, "varnicle_db_connections_idle", null) >= 1);
        Assert.DoesNotContain(Player, text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("nobody_here", text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// An empty list refuses even the local machine. The second and third rows differ only in the
    /// forwarded header, and the last shows that allowing the proxy's own address does not let its
    /// clients in.
    /// </summary>
    [Theory]
    [InlineData("", null, HttpStatusCode.NotFound)]
    [InlineData("192.0.2.10", null, HttpStatusCode.NotFound)]
    [InlineData("192.0.2.10", "192.0.2.10", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", "192.0.2.99", HttpStatusCode.NotFound)]
    public async Task Only_the_allowed_addresses_read_the_metrics_and_behind_the_proxy_the_client_counts(string allowed, string? forwardedFor, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(DatabaseProvider.Sqlite);
        await using var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            ConnectionString = server.ConnectionString,
            QuestionBankPath = server.BankPath,
            MetricsAllowedAddresses = allowed,
            TrustedProxyAddresses = "127.0.0.1",
        });
        using var scraper = new HttpClient { BaseAddress = host.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }

        using var response = await scraper.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.NotFound)
        {
            // The refusal's body must not carry samples either.
            Assert.DoesNotContain("varnicle_", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    /// <summary>PostgreSQL's pools, as Npgsql counts them.</summary>
    public sealed class OnPostgreSQL : IPostgresTests
    {
        [ProviderFact]
        public async Task The_pools_show_their_connections_in_use_while_a_write_waits_for_a_lock_and_idle_after()
        {
            // The maximum applies to each pool. The 10 expected below is therefore two pools of 5
            // added up.
            await using var server = await RunningServer.StartAsync(DatabaseProvider.PostgreSQL, options => options with { ConnectionString = options.ConnectionString + ";Maximum Pool Size=5" });
            using var player = await server.NewPlayerAsync();
            using var scraper = new HttpClient { BaseAddress = server.BaseAddress };
            // A first write opens a connection that then goes back to its pool, so the idle count
            // below has something to show.
            Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc1", "2"));

            var idle = await scraper.GetStringAsync("/metrics");
            Assert.Equal(10, Value(idle, "varnicle_db_connections_max", null));
            Assert.Equal(0, Value(idle, "varnicle_db_connections_in_use", null));
            Assert.True(Value(idle, "varnicle_db_connections_idle", null) >= 1);
            Assert.Equal(0, Value(idle, "varnicle_db_connection_requests_waiting", null));

            // A mood's write waits behind the test's lock on the table, holding its connection.
            await using var db = await server.OpenDatabaseAsync();
            await using var transaction = await db.BeginTransactionAsync();
            await using (var lockMoods = db.CreateCommand())
            {
                lockMoods.Transaction = transaction;
                // This mode conflicts with every other lock on the table, even a plain read's, and
                // lasts until the transaction ends.
                lockMoods.CommandText = "LOCK TABLE moods IN ACCESS EXCLUSIVE MODE";
                await lockMoods.ExecuteNonQueryAsync();
            }

            // Not awaited here: the reply cannot come before the rollback below, so waiting now
            // would never end.
            var held = player.UpdateNpcAsync("npc1", "3");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Polls because the write needs a moment to reach the lock. The time limit turns a
            // count that never rises into a failure with a message.
            while (Value(await scraper.GetStringAsync("/metrics"), "varnicle_db_connections_in_use", null) < 1)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "The held write never showed as a connection in use.");
                await Task.Delay(50);
            }

            // Frees the table, so the held write can finish and give its connection back.
            await transaction.RollbackAsync();
            Assert.Equal("Mood saved", await held);
            // The test's own connection is still open at this point, so the zero also shows that
            // it is not counted.
            Assert.Equal(0, Value(await scraper.GetStringAsync("/metrics"), "varnicle_db_connections_in_use", null));
        }
    }

    /// <summary>The value of one sample: a metric's name and, if it has labels, one label as name="value".</summary>
    private static double Value(string text, string metric, string? label)
    {
        // The first match wins. Without a label the sample must have no label block at all; with
        // one, other labels may stand beside it. For script="check", the line
        // varnicle_requests_total{script="check"} 3 gives 3.
        foreach (Match m in Sample().Matches(text))
        {
            if (m.Groups["name"].Value == metric && (label is null ? !m.Groups["labels"].Success : m.Groups["labels"].Value.Contains(label, StringComparison.Ordinal)))
            {
                return double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
            }
        }

        // Throws rather than returning 0, or a metric missing from the scrape would pass the
        // checks that expect zero.
        throw new Xunit.Sdk.XunitException($"No sample {metric}{{{label}}} in:\n{text}");
    }

    /// <summary>
    /// Matches one whole line at a time, so lines starting with # are passed over. A metric name
    /// with a digit or capital letter would not be found, nor would a sample with a timestamp after
    /// its value.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\{(?<labels>[^}]*)\})? (?<value>\S+)$", RegexOptions.Multiline)]
    private static partial Regex Sample();
}
