/*
 * Logs one player in from twelve separate clients and checks the cap from both sides: the reply
 * each client gets, and a count of that player's rows in the sessions table. The test body sits in
 * the abstract class; the two nested classes run it against their own database by passing in their
 * fixture.
 */
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>A player keeps the ten most recent sessions; logging in again ends the oldest, so logins cannot pile up sessions.</summary>
public abstract class SessionCapTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderFact]
    public async Task The_twelfth_login_leaves_the_ten_most_recent_sessions_and_ends_the_two_oldest()
    {
        var name = TestNames.Unique("many");
        using (var signUp = Server.NewClient())
        {
            await signUp.SignUpAsync(name);
        }

        var devices = new List<GameClient>();
        for (var i = 0; i < 12; i++)
        {
            var device = Server.NewClient();
            // Each login is awaited before the next begins, so the list is in login order and its
            // first two clients hold the oldest sessions.
            Assert.StartsWith("Success|", await device.LoginAsync(name), StringComparison.Ordinal);
            devices.Add(device);
        }

        var replies = new List<string>();
        foreach (var device in devices)
        {
            replies.Add(await device.GetCoverageAsync());
        }

        Assert.Equal(["Please log in first.", "Please log in first."], replies.Take(2));
        Assert.All(replies.Skip(2), reply => Assert.EndsWith(".|.0.|.", reply, StringComparison.Ordinal));
        await using var db = await Server.OpenDatabaseAsync();
        await using var count = db.CreateCommand();
        // Sessions are looked up by the lower-cased name; a name with capitals would match no row
        // here.
        count.CommandText = $"SELECT COUNT(*) FROM sessions WHERE player_key = '{name.ToLowerInvariant()}'";
        Assert.Equal(10L, Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
        devices.ForEach(d => d.Dispose());
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : SessionCapTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : SessionCapTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
