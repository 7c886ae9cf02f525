/*
 * Drives a server by a clock that moves only when a test advances it, so hours of session life
 * pass at once. Each test starts its own server through StartAsync, which hands over the clock,
 * then advances time and checks whether the session still works. The nested classes only choose
 * the database provider.
 */
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>Sessions live twelve hours from their last renewal; a use in the second half renews them.</summary>
public abstract class SessionExpiryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from this same moment and no
    /// advance carries over.
    /// </summary>
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task An_unused_session_expires_after_its_lifetime()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();

        time.Advance(TimeSpan.FromHours(12.1));

        Assert.Equal("Please log in first.", await player.GetNpcsAsync("normal"));
        Assert.Equal("You are not logged in.", await player.DisconnectAsync());
    }

    [ProviderFact]
    public async Task A_use_in_the_first_half_of_the_lifetime_does_not_renew_it()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();

        // 5.9 hours is just short of the halfway mark at 6. The second step brings the total to
        // 12.1, past the lifetime; had the first use renewed the session, it would be only 6.2
        // hours old and still accepted.
        time.Advance(TimeSpan.FromHours(5.9));
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync("normal"));
        time.Advance(TimeSpan.FromHours(6.2));

        Assert.Equal("Please log in first.", await player.GetNpcsAsync("normal"));
    }

    [ProviderFact]
    public async Task A_session_in_use_is_renewed()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();

        // Each 7-hour step lands in the second half of the lifetime. Without renewal the second
        // pass, at hour 14, would already be refused.
        for (var hour = 0; hour < 4; hour++)
        {
            time.Advance(TimeSpan.FromHours(7));
            Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc1", "1"));
        }

        time.Advance(TimeSpan.FromHours(12.1));
        Assert.Equal("Please log in first.", await player.UpdateNpcAsync("npc1", "2"));
    }

    [ProviderFact]
    public async Task A_new_login_clears_the_players_expired_sessions()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        time.Advance(TimeSpan.FromHours(13));

        Assert.StartsWith("Success|", await player.LoginAsync(player.Name), StringComparison.Ordinal);

        await using var db = await server.OpenDatabaseAsync();
        await using var command = db.CreateCommand();
        // The count has no player filter, so it is 1 only if the expired row is gone and the
        // database holds no other session.
        command.CommandText = "SELECT COUNT(*) FROM sessions";
        Assert.Equal(1L, Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
    }

    private Task<RunningServer> StartAsync() =>
        RunningServer.StartAsync(Provider, options => options with { TimeProvider = time });

    public sealed class OnSqlite : SessionExpiryTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : SessionExpiryTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
