/*
 * Checks that repeated wrong passwords make a teacher's name wait, and that a player of the same
 * name is unaffected. The test drives a real server whose clock is the ManualTime field, so the
 * wait passes by advancing that clock instead of sleeping. The nested classes run it on each
 * database.
 */
using System.Net;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>Teachers' sign-ins are slowed down after failures as players' logins are, with counts of their own.</summary>
public abstract class TeacherSignInLimitTests
{
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_name_waits_after_its_free_failures_and_a_player_of_the_same_name_is_not_held_up()
    {
        // Two free failures keep the test short: the third attempt is the first to be held back.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = 2, TimeProvider = time });
        var name = await Teachers.AddAsync(server);
        using var player = server.NewClient();
        Assert.Equal("User created!", await player.SignUpAsync(name));
        using var teacher = new TeacherClient(server.BaseAddress);

        for (var i = 0; i < 2; i++)
        {
            Assert.Equal("Wrong name or password.", Alert(await teacher.SignInAsync(name, "guess " + i)));
        }

        // The password is right this time, so the refusal can only come from the wait.
        Assert.Equal("Too many sign-in attempts. Please wait a minute and try again.", Alert(await teacher.SignInAsync(name, Teachers.Password)));
        Assert.StartsWith("Success|", await player.LoginAsync(name), StringComparison.Ordinal);

        // One second on the server's clock is enough after two failures, although the message
        // speaks of a minute.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Redirect, (await teacher.SignInAsync(name, Teachers.Password)).Status);
    }

    public sealed class OnSqlite : TeacherSignInLimitTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : TeacherSignInLimitTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }

    /// <summary>
    /// Null when the page has no alert, as an expected text then shows up as a failed comparison.
    /// </summary>
    private static string? Alert(TeacherPage page) => page.Document.QuerySelector("[role=alert]")?.TextContent;
}
