using System.Net;
using System.Net.Sockets;
using System.Text;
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
        using var kept = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.BaseAddress };
        Assert.Equal("ok", await kept.GetStringAsync(new Uri("/health", UriKind.Relative)));

        var flood = await OpenIdleConnectionsAsync(server.BaseAddress, Descriptors + 300);
        try
        {
            // Nothing answers a flood socket, and the connection opened before it is still served, again and again.
            for (var i = 0; i < 3; i++)
            {
                await TrickleAsync(flood);
                Assert.False(server.HasExited, server.Output);
                Assert.Equal("ok", await GetOrSayWhyAsync(kept, server));
            }

            // A newcomer waits for a free place instead of being dropped, and gets its answer once the flood goes.
            using var newcomer = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var waiting = newcomer.GetStringAsync(new Uri("/health", UriKind.Relative));
            await Task.Delay(TimeSpan.FromSeconds(1));
            Assert.False(waiting.IsCompleted, "the newcomer should wait while the server is at its cap");

            Close(flood);
            Assert.Equal("ok", await waiting);
        }
        finally
        {
            Close(flood);
            File.Delete(bank);
        }

        Assert.False(server.HasExited, server.Output);
        using var fresh = new GameClient(server.BaseAddress);
        Assert.Equal("User created!", await fresh.SignUpAsync("after_the_flood"));
        Assert.DoesNotContain("Out of memory", server.Output, StringComparison.Ordinal);
    }

    private static async Task<string> GetOrSayWhyAsync(HttpClient client, ChildServer server)
    {
        try
        {
            return await client.GetStringAsync(new Uri("/health", UriKind.Relative));
        }
        catch (HttpRequestException e)
        {
            throw new InvalidOperationException($"The open connection was not served (server exited: {server.HasExited}):{Environment.NewLine}{server.Output}", e);
        }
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
