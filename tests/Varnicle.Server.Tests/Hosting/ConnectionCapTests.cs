using System.Net;
using System.Net.Sockets;
using System.Text;
using Varnicle.Server.Hosting;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>
/// The server program under a small open-file limit, flooded with idle connections well past it: it must not run
/// out of descriptors. At its cap new connections wait while the open ones are served, and it recovers when the flood goes.
/// </summary>
public sealed class ConnectionCapTests : IDisposable
{
    private const int Descriptors = 1024;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-cap-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Idle_connections_past_the_descriptor_limit_wait_while_open_ones_are_served_and_the_server_recovers()
    {
        Directory.CreateDirectory(folder);
        var bank = TestBanks.Write(TestBanks.Standard);
        await using var server = await ChildServer.StartAsync(DatabaseProvider.Sqlite, $"Data Source={Path.Combine(folder, "cap.db")}", bank, Descriptors);
        try
        {
            await FloodAndRecoverAsync(server, bank);
        }
        catch (Exception e)
        {
            // Whatever went wrong, what the server printed (and whether it still runs) tells why.
            throw new InvalidOperationException($"{e.Message} (server exited: {server.HasExited}); the server printed:{Environment.NewLine}{server.Output}", e);
        }
    }

    private static async Task FloodAndRecoverAsync(ChildServer server, string bank)
    {
        // The listening socket and the runtime's own: everything above them is a connection, and there are never more than the cap.
        var mostSockets = server.OpenSockets() + ConnectionCap.FromDescriptorLimit(Descriptors);
        using var kept = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.BaseAddress };
        Assert.Equal("ok", await kept.GetStringAsync(new Uri("/health", UriKind.Relative)));

        var flood = await OpenIdleConnectionsAsync(server.BaseAddress, Descriptors + 300);
        try
        {
            // Nothing answers a flood socket, and the connection opened before it is still served, again and again.
            for (var i = 0; i < 3; i++)
            {
                await TrickleAsync(flood);
                Assert.False(server.HasExited, "the server ended under the flood");
                Assert.Equal("ok", await kept.GetStringAsync(new Uri("/health", UriKind.Relative)));
            }

            // A newcomer waits for a free place instead of being dropped, and gets its answer once the flood goes.
            using var newcomer = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var waiting = newcomer.GetStringAsync(new Uri("/health", UriKind.Relative));
            await Task.Delay(TimeSpan.FromSeconds(1));
            Assert.False(waiting.IsCompleted, "the newcomer should wait while the server is at its cap");

            // When the flood goes all at once, the waiting connections are taken only as the old ones' sockets close.
            using var watching = new CancellationTokenSource();
            var peak = Task.Run(() => MostSocketsAsync(server, watching.Token), CancellationToken.None);
            Close(flood);
            Assert.Equal("ok", await waiting);
            await Task.Delay(TimeSpan.FromMilliseconds(500));
            await watching.CancelAsync();
            var most = await peak;
            Assert.True(most <= mostSockets, $"the server held {most} sockets while the flood went, more than its cap allows ({mostSockets})");
        }
        finally
        {
            Close(flood);
            File.Delete(bank);
        }

        Assert.False(server.HasExited, "the server ended after the flood");
        using var fresh = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await fresh.SignUpAsync("after_the_flood"));
        Assert.DoesNotContain("Out of memory", server.Output, StringComparison.Ordinal);

        // Kestrel's own limit, above the cap, is only a backstop: a connection the cap let in must not be dropped by it.
        Assert.DoesNotContain("rejected because the maximum number of concurrent connections", server.Output, StringComparison.Ordinal);
    }

    /// <summary>The most sockets the server held at once, looked at as often as the machine allows until told to stop.</summary>
    private static async Task<int> MostSocketsAsync(ChildServer server, CancellationToken stop)
    {
        var most = 0;
        while (!stop.IsCancellationRequested)
        {
            most = Math.Max(most, server.OpenSockets());
            await Task.Delay(1, CancellationToken.None);
        }

        return most;
    }

    /// <summary>Sockets that start a request and never finish it; connects the server leaves waiting are not awaited.</summary>
    private static async Task<List<Socket>> OpenIdleConnectionsAsync(Uri address, int count)
    {
        var sockets = new List<Socket>();
        var start = Encoding.ASCII.GetBytes("POST /Varnicle/Scripts/check.php HTTP/1.1\r\nHost: varnicle\r\n");
        var connects = new List<Task>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            sockets.Add(socket);
            connects.Add(ConnectAndStartAsync(socket, address, start));
        }

        await Task.WhenAny(Task.WhenAll(connects), Task.Delay(TimeSpan.FromSeconds(3)));
        return sockets;
    }

    private static async Task ConnectAndStartAsync(Socket socket, Uri address, byte[] start)
    {
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, address.Port);
            await socket.SendAsync(start);
        }
        catch (SocketException)
        {
            // A connect the system's queue could not take; the flood is big enough without it.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>One more header line on every flood socket, as a slow client sends them.</summary>
    private static async Task TrickleAsync(List<Socket> sockets)
    {
        var header = Encoding.ASCII.GetBytes("X-Slow: 1\r\n");
        foreach (var socket in sockets.Where(s => s.Connected))
        {
            try
            {
                await socket.SendAsync(header);
            }
            catch (SocketException)
            {
            }
        }

        await Task.Delay(TimeSpan.FromMilliseconds(300));
    }

    private static void Close(List<Socket> sockets)
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        sockets.Clear();
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The server program at an open-file limit of 1024 under a thousand players reading the database at once: the
/// database's connections stay within their share of the descriptors, so no open fails, and the server keeps answering.
/// </summary>
public abstract class DatabaseLoadCapTests
{
    private const int Descriptors = 1024;

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_thousand_players_reading_the_database_at_once_never_run_it_out_of_descriptors_and_health_is_answered_throughout()
    {
        var bank = TestBanks.Write(TestBanks.Standard);
        var (connectionString, sqliteFolder, postgresSchema) = await RunningServer.CreateDatabaseAsync(Provider);
        var server = await ChildServer.StartAsync(Provider, connectionString, bank, Descriptors);
        try
        {
            using var player = await GameClient.NewPlayerAsync(server.BaseAddress, "load");
            var cookie = "varnicle_session=" + player.SessionToken;
            using var kept = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            Assert.Equal("ok", await kept.GetStringAsync(new Uri("/health", UriKind.Relative)));

            // A thousand connections, each asking for the classmates' moods (a database read) as fast as it is answered.
            using var load = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, UseCookies = false }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            var answered = 0L;
            var faults = 0L;
            var players = Enumerable.Range(0, 1000).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, GameClient.ScriptUri("getnpcs"))
                    {
                        Content = new FormUrlEncodedContent([new("usernamePost", player.Name), new("kindPost", "normal")]),
                    };
                    request.Headers.Add("Cookie", cookie);
                    try
                    {
                        using var response = await load.SendAsync(request, stop.Token);
                        Interlocked.Increment(ref response.IsSuccessStatusCode ? ref answered : ref faults);
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // Waiting in the listen queue past the end of the run, or refused by a full queue: the player tries again.
                    }
                }
            })).ToList();

            // The connection opened before the load is answered all along.
            while (!stop.IsCancellationRequested)
            {
                Assert.Equal("ok", await kept.GetStringAsync(new Uri("/health", UriKind.Relative)));
                Assert.False(server.HasExited, "the server ended under the load");
                await Task.Delay(TimeSpan.FromSeconds(1));
            }

            await Task.WhenAll(players);
            Assert.Equal(0, faults);
            Assert.True(answered > 1000, $"only {answered} reads were answered");
            Assert.False(server.HasExited, "the server ended after the load");
            using var fresh = new GameClient(server.BaseAddress);
            Assert.Equal("User created!", await fresh.SignUpAsync("after_the_load"));
            foreach (var sign in new[] { "unable to open database file", "Too many open files", "Out of memory", "RequestFailed", "fail:" })
            {
                Assert.DoesNotContain(sign, server.Output, StringComparison.Ordinal);
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"{e.Message} (server exited: {server.HasExited}); the server printed:{Environment.NewLine}{server.Output}", e);
        }
        finally
        {
            File.Delete(bank);
            await server.DisposeAsync();
            await RunningServer.DropDatabaseAsync(sqliteFolder, postgresSchema);
        }
    }

    public sealed class OnSqlite : DatabaseLoadCapTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : DatabaseLoadCapTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
