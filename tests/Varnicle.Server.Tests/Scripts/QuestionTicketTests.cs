/*
 * These tests check how long and where a served question id stays valid, by starting several
 * servers on one database. InitializeAsync creates that database, and StartAsync starts servers
 * that share it, the bank file and a clock moved by hand. ServeQuestionThreeAndStopAsync leaves
 * behind a session token and an id, and ResumedClient presents the token to another server. Other
 * tests set or damage the key behind the ids and look at the replies or at the failed start.
 * DisposeAsync removes the bank file and the database.
 */
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// The question id getquestion serves is a ticket for the session: it counts for six hours, on every server of the
/// database (the key is kept there unless a school sets one), and not with another key.
/// </summary>
public abstract class QuestionTicketTests : IAsyncLifetime
{
    /// <summary>
    /// Given to each server as its clock, so that hours pass through Advance without waiting.
    /// </summary>
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));
    private readonly string bankPath = TestBanks.Write(TestBanks.Standard);
    /// <summary>
    /// The servers started within a test connect with this one string; that is how a later server
    /// finds the session, key and answers left by an earlier one.
    /// </summary>
    private string connectionString = string.Empty;
    private string? sqliteFolder;
    private string? postgresSchema;

    protected abstract DatabaseProvider Provider { get; }

    /// <summary>
    /// The first id is issued at 0 hours and the second at 5.9. At 5.9 hours the first still
    /// counts; at 6.1 it is too old, while the second is 0.2 hours old and counts. The two saved
    /// right answers give a score of 2.
    /// </summary>
    [ProviderFact]
    public async Task A_result_counts_for_six_hours_after_its_question_was_served()
    {
        await using var server = await StartAsync();
        using var player = await NewPlayerAsync(server);
        var early = await player.ServedIdOfAsync(1, "qmultiple");
        time.Advance(TimeSpan.FromHours(5.9));
        // Clears the ids the client remembers, so that question 2 gets an id issued now; one
        // issued at 0 hours would be too old for the last post.
        player.ForgetServedIds();
        var late = await player.ServedIdOfAsync(2, "qmultiple");

        Assert.Equal("Result saved", await player.PostResultAsync("qright", early, "Variables", "qmultiple"));
        time.Advance(TimeSpan.FromHours(0.2));

        // Posted as wrong because the right result of this id is already used up; a wrong one
        // could still count, so the refusal is due to age.
        Assert.Equal("That question was given out too long ago for its result to count.", await player.PostResultAsync("qwrong", early, "Variables", "qmultiple"));
        Assert.Equal("Result saved", await player.PostResultAsync("qright", late, "Variables", "qmultiple"));
        Assert.StartsWith("2.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task A_question_served_before_a_restart_still_counts_after_it_and_on_a_second_server_of_the_database()
    {
        var (name, token, servedId) = await ServeQuestionThreeAndStopAsync();

        await using var second = await StartAsync();
        await using var third = await StartAsync();
        using var resumed = ResumedClient(second, token).WithName(name);
        using var elsewhere = ResumedClient(third, token).WithName(name);

        Assert.Equal("Result saved", await resumed.PostResultAsync("qwrong", servedId, "Loops", "qmultiple"));
        Assert.Equal("Result saved", await elsewhere.PostResultAsync("qright", servedId, "Loops", "qmultiple"));
        // The right result was saved through the third server, yet the second refuses the repeat,
        // so the tally per id is kept in the database and not in a server's memory.
        Assert.Equal(ReplyTexts.ResultAlreadyCounted, await resumed.PostResultAsync("qright", servedId, "Loops", "qmultiple"));
    }

    [ProviderFact]
    public async Task A_key_set_in_the_settings_replaces_the_stored_one()
    {
        var (name, token, servedId) = await ServeQuestionThreeAndStopAsync();

        // Forty characters, above the minimum of 32, so the server starts and uses this key.
        await using var configured = await StartAsync(new string('k', 40));
        using var resumed = ResumedClient(configured, token).WithName(name);

        Assert.Equal(ReplyTexts.QuestionNotServed, await resumed.PostResultAsync("qright", servedId, "Loops", "qmultiple"));
        // The same session can still save a result for a newly served question: changing the key
        // voids the ids given out before, not the login.
        Assert.Equal("Result saved", await resumed.UpdateStatsAsync("qright", 3, "Loops", "qmultiple"));
    }

    [ProviderFact]
    public async Task A_key_too_short_to_be_safe_stops_the_start()
    {
        // Accepts an exception of any type, so the message below is what identifies the failure.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => StartAsync("short key"));

        Assert.Contains("Scores:TicketKey must be at least 32 characters", error.Message, StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task A_damaged_stored_key_stops_the_start_with_a_message_that_says_what_to_do()
    {
        // The first start puts a key in the database; without it the UPDATE below would find no
        // row to damage.
        await (await StartAsync()).DisposeAsync();
        await using (var db = await RunningServer.OpenDatabaseAsync(Provider, connectionString))
        {
            await using var damage = db.CreateCommand();
            damage.CommandText = "UPDATE server_secrets SET value = 'not a key!'";
            await damage.ExecuteNonQueryAsync();
        }

        var error = await Assert.ThrowsAsync<SchemaException>(() => StartAsync());

        Assert.Contains("delete that row", error.Message, StringComparison.Ordinal);
    }

    public async Task InitializeAsync()
    {
        // Without a configured PostgreSQL no database is created. The folder and schema then stay
        // null, and DisposeAsync passes them on as null.
        if (Provider == DatabaseProvider.Sqlite || PostgresTestDatabase.IsConfigured)
        {
            (connectionString, sqliteFolder, postgresSchema) = await RunningServer.CreateDatabaseAsync(Provider);
        }
    }

    public async Task DisposeAsync()
    {
        File.Delete(bankPath);
        await RunningServer.DropDatabaseAsync(sqliteFolder, postgresSchema);
    }

    /// <summary>
    /// A null ticketKey makes the server use the key stored in the database. ShortestAnswerTime is
    /// zero because the clock stands still between calls: a result arrives at the very moment its
    /// question was served and must still count.
    /// </summary>
    private Task<GameServerHost> StartAsync(string? ticketKey = null) => GameServerHost.StartAsync(new GameServerOptions
    {
        Provider = Provider,
        ConnectionString = connectionString,
        QuestionBankPath = bankPath,
        QuestionOrder = QuestionOrder.Random,
        TimeProvider = time,
        TicketKey = ticketKey,
        ShortestAnswerTime = TimeSpan.Zero,
    });

    /// <summary>On a server with the stored key: a player logs in and is served question 3; then the server stops.</summary>
    private async Task<(string Name, string Token, string ServedId)> ServeQuestionThreeAndStopAsync()
    {
        await using var server = await StartAsync();
        using var player = await NewPlayerAsync(server);
        // The id is fetched while the tuple is built, before await using stops the server on the
        // way out. Token and id are plain strings and remain usable afterwards.
        return (player.Name, player.SessionToken!, await player.ServedIdOfAsync(3, "qmultiple"));
    }

    private static Task<GameClient> NewPlayerAsync(GameServerHost server) => GameClient.NewPlayerAsync(server.BaseAddress, "ticket");

    /// <summary>A client of another server holding the same session cookie, as the game would after the server moved.</summary>
    private static GameClient ResumedClient(GameServerHost server, string token)
    {
        var client = new GameClient(server.BaseAddress);
        // The cookie is the client's whole claim to the session, as it does not log in. It is
        // stored under the new server's address, since a cookie container sends a cookie just to
        // the address it belongs to.
        client.Cookies.Add(server.BaseAddress, new System.Net.Cookie("varnicle_session", token));
        return client;
    }

    public sealed class OnSqlite : QuestionTicketTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : QuestionTicketTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
