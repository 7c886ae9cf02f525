/*
 * Checks the login and sign-up forms against two kinds of dead server: a port where nobody
 * listens, and a listener that accepts connections but never replies. Open builds a host with a
 * real HTTP client and a chosen time limit, and the caller disposes that client. Each test submits
 * a form, waits with RealReplies.UntilAsync for the message naming the address, then submits again
 * to show that the form is not stuck.
 */
using System.Net.Sockets;
using System.Net;
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Account;

/// <summary>The forms when the game server is down or hangs: they say so and can be used again.</summary>
public sealed class UnreachableServerTests
{
    private static (HeadlessHost Host, HttpFormClient Http) Open(string address, TimeSpan timeout)
    {
        var http = new HttpFormClient(new MemoryDebugLog(), timeout);
        var host = new HeadlessHost(http: http, serverAddress: address);
        MenuFixture.Load(host);
        return (host, http);
    }

    private static int UnusedPort()
    {
        // Port 0 lets the system pick a free port. Its number is read while the listener runs, and
        // after Stop nobody listens there, so a connection to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task A_server_that_is_down_is_named_and_the_login_can_be_tried_again()
    {
        string address = $"http://127.0.0.1:{UnusedPort()}";
        var (host, http) = Open(address, TimeSpan.FromSeconds(15));
        using (http)
        {
            // The sentence is written out once, to fix its wording and the place of the address in
            // it.
            string expected = $"Cannot reach the game server ({address}). Is it running?";
            Assert.Equal(expected, UserCreateLogin.Unreachable(address));
            MenuFixture.Fill(host, MenuFixture.Login + "/Name", "ann");
            MenuFixture.Fill(host, MenuFixture.Login + "/Password", "secret12");
            host.Click(MenuFixture.Login + "/LoginButton");
            Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(MenuFixture.Login + "/Message") == expected, 10));

            host.Click(MenuFixture.Login + "/LoginButton");
            // Read straight after the click, before any waiting. The old error must already be
            // gone, or the next wait would be met at once by the first attempt's message.
            Assert.Equal(UserCreateLogin.PleaseWait, host.TextOf(MenuFixture.Login + "/Message"));
            Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(MenuFixture.Login + "/Message") == expected, 10));
            Assert.Equal("Login", MenuFixture.ShownPanels(host));
            // A login that never reached the server must not leave a remembered name.
            Assert.False(host.Services.Preferences.HasKey("Username"));
        }
    }

    [Fact]
    public async Task A_server_that_never_answers_is_named_at_the_time_limit_on_the_sign_up_form()
    {
        // A listening socket that accepts connections and never says a word.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<TcpClient>();
        // Accepts in the background and keeps every client in the list, so the connections stay
        // open and unanswered. The loop has no exit of its own: stopping the listener makes the
        // pending accept throw, and the filter takes that as the normal end.
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    accepted.Add(await silent.AcceptTcpClientAsync());
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        });
        string address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        // A limit of one second keeps the test short; the elapsed time checked below may be up to
        // five, which leaves room for a slow machine.
        var (host, http) = Open(address, TimeSpan.FromSeconds(1));
        try
        {
            using (http)
            {
                host.Click(MenuFixture.Login + "/SignUpButton");
                MenuFixture.FillSignUp(host, "ann", "ann@school.test", "secret12", "14");
                host.Click(MenuFixture.SignUp + "/SignUpButton");
                // Thirty frames run by quickly, well before the limit, so the form must still be
                // waiting.
                host.Step(30);
                Assert.Equal(UserCreateLogin.PleaseWait, host.TextOf(MenuFixture.SignUp + "/Message"));

                var clock = System.Diagnostics.Stopwatch.StartNew();
                Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(MenuFixture.SignUp + "/Message") == UserCreateLogin.Unreachable(address), 10));
                Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);

                // The form is still there, filled in, for another try.
                Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
                Assert.Equal("ann", host.TextOf(MenuFixture.SignUp + "/Name"));
                host.Click(MenuFixture.SignUp + "/SignUpButton");
                Assert.Equal(UserCreateLogin.PleaseWait, host.TextOf(MenuFixture.SignUp + "/Message"));
            }
        }
        finally
        {
            // The order matters. Stop ends the accept loop, awaiting it ensures that nothing more
            // is added to the list, and only then are the collected connections disposed.
            silent.Stop();
            await accepting;
            accepted.ForEach(c => c.Dispose());
        }
    }
}
