/*
 * Runs the menu's forms against a BundledGameServer started in a fresh temporary folder, once with
 * the database path spoiled and once with a usable folder. The failing case pairs the server's
 * endpoint with a ScriptedFormClient, so a request that got out would be recorded. The working
 * case uses an HttpFormClient, whose replies come in real time and are waited for with
 * RealReplies.UntilAsync. In both, the server is declared inside the try block, so it is disposed
 * before the finally block deletes its folder.
 */
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Account;

/// <summary>
/// The game's own server starts beside the menu. The forms wait for it; when it cannot start, they say why and
/// send the name and password nowhere.
/// </summary>
public sealed class BundledServerStartTests
{
    /// <summary>
    /// Each value picks what the test puts at the database path before the server starts: a text
    /// file or a directory.
    /// </summary>
    public enum BrokenFolder
    {
        DatabaseIsNotADatabase,
        DatabaseCannotBeWritten,
    }

    [Theory]
    [InlineData(BrokenFolder.DatabaseIsNotADatabase, "is not a game database.")]
    [InlineData(BrokenFolder.DatabaseCannotBeWritten, "the game cannot write its database")]
    public async Task A_server_that_cannot_start_is_explained_and_no_login_or_sign_up_is_sent_anywhere(BrokenFolder broken, string reason)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-broken-").FullName;
        try
        {
            string database = Path.Combine(folder, BundledGameServer.DatabaseFileName);
            if (broken == BrokenFolder.DatabaseIsNotADatabase)
            {
                // The file must have content: SQLite accepts an empty file as a new database, but
                // refuses one that does not begin with its own header.
                await File.WriteAllTextAsync(database, "These are my notes for Monday, not a database.\n" + new string('x', 4096));
            }
            else
            {
                // A folder where the database file should be: SQLite can neither open nor create it.
                Directory.CreateDirectory(database);
            }

            // The default reply is a successful login, so a request that slipped out would be
            // recorded in Sent and could also open the start panel.
            var sent = new ScriptedFormClient { DefaultReply = "Success|ann|1" };
            var log = new MemoryDebugLog();
            await using var bundled = BundledGameServer.Start(folder, log);
            var host = new HeadlessHost(http: sent, server: bundled.Endpoint);
            MenuFixture.Load(host);

            MenuFixture.Fill(host, MenuFixture.Login + "/Name", "ann");
            MenuFixture.Fill(host, MenuFixture.Login + "/Password", "secret12");
            host.Click(MenuFixture.Login + "/LoginButton");
            // Any text other than PleaseWait ends the wait; the checks below decide whether it is
            // the right one.
            Assert.True(
                await RealReplies.UntilAsync(host, () => host.TextOf(MenuFixture.Login + "/Message") != UserCreateLogin.PleaseWait, 30),
                "The login form still waits for the server.");
            string said = host.TextOf(MenuFixture.Login + "/Message");
            Assert.StartsWith(UserCreateLogin.NoServer(""), said, StringComparison.Ordinal);
            Assert.Contains(reason, said, StringComparison.Ordinal);
            Assert.Equal("Login", MenuFixture.ShownPanels(host));

            // The sign-up form says the same, and a second try sends nothing either.
            host.Click(MenuFixture.Login + "/SignUpButton");
            MenuFixture.FillSignUp(host, "ben", "ben@school.test", "secret12", "14");
            // Two frames are enough here, with no real-time wait, because the failed start is
            // already known from the login attempt.
            MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");
            Assert.Equal(said, host.TextOf(MenuFixture.SignUp + "/Message"));
            Assert.Empty(sent.Sent);

            // Two forms have reported the failure by now, yet the log must hold exactly one line
            // about it.
            var logged = Assert.Single(log.Lines, l => l.Contains("bundled game server could not start", StringComparison.Ordinal));
            Assert.Contains(reason, logged, StringComparison.Ordinal);
            Assert.Empty(host.Services.ServerAddress);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_sign_up_sent_at_once_waits_for_the_server_starting_beside_the_menu()
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-starting-").FullName;
        try
        {
            var log = new MemoryDebugLog();
            await using var bundled = BundledGameServer.Start(folder, log);
            // Declared after the server, so the client is disposed first and the server stops with
            // no client left on it.
            using var http = new HttpFormClient(log);
            var host = new HeadlessHost(http: http, server: bundled.Endpoint);
            MenuFixture.Load(host);
            Assert.Equal("Login", MenuFixture.ShownPanels(host));

            host.Click(MenuFixture.Login + "/SignUpButton");
            MenuFixture.FillSignUp(host, "clara", "clara@school.test", "violet-river-7", "14");
            // Nothing above waits for the server, so the form itself has to hold the request until
            // the endpoint is ready.
            host.Click(MenuFixture.SignUp + "/SignUpButton");
            Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Login", 30), host.TextOf(MenuFixture.SignUp + "/Message"));

            MenuFixture.Fill(host, MenuFixture.Login + "/Name", "clara");
            MenuFixture.Fill(host, MenuFixture.Login + "/Password", "violet-river-7");
            host.Click(MenuFixture.Login + "/LoginButton");
            // Logging in with the name and password just signed up shows that the server really
            // stored the account.
            Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Start", 30), host.TextOf(MenuFixture.Login + "/Message"));
            Assert.Equal(bundled.Endpoint.Address, host.Services.ServerAddress);
            // Only the loopback host is fixed here; the port is covered by the comparison with the
            // endpoint's address above.
            Assert.StartsWith("http://127.0.0.1:", host.Services.ServerAddress, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
