using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>How a stand-in X server treats the clients that connect to it.</summary>
public enum FakeXServerMode
{
    /// <summary>Every connection is closed at once, without a word (something that is no X server).</summary>
    Closes,

    /// <summary>Every client is refused with a reason, as a full server refuses one more client.</summary>
    Refuses,

    /// <summary>The first client is welcomed, every later one closed at once: a server that fails just after the check.</summary>
    WelcomesTheFirstOnly,

    /// <summary>Every client is welcomed (the answer's first eight bytes).</summary>
    Welcomes,
}

/// <summary>
/// A stand-in X display on a loopback port (display "127.0.0.1:N"), which answers the X protocol's
/// opening request as its mode says and keeps each request it got.
/// </summary>
public sealed class FakeXServer : IDisposable
{
    public const string RefusalReason = "Maximum number of clients reached";

    private readonly TcpListener listener;
    private readonly FakeXServerMode mode;
    private readonly Task accepting;
    private readonly List<byte[]> requests = [];
    private int clients;

    public FakeXServer(FakeXServerMode mode)
    {
        this.mode = mode;

        // The display number is the port less 6000: a free port at or above 6000 makes one.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        while (((IPEndPoint)listener.LocalEndpoint).Port < 6000)
        {
            listener.Stop();
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
        }

        Display = "127.0.0.1:" + (((IPEndPoint)listener.LocalEndpoint).Port - 6000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The display name to put in DISPLAY.</summary>
    public string Display { get; }

    /// <summary>The clients that have connected so far.</summary>
    public int Clients => Volatile.Read(ref clients);

    /// <summary>The opening requests read so far, as they came.</summary>
    public IReadOnlyList<byte[]> Requests
    {
        get
        {
            lock (requests)
            {
                return [.. requests];
            }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                int number = Interlocked.Increment(ref clients);
                if (mode == FakeXServerMode.Closes || (mode == FakeXServerMode.WelcomesTheFirstOnly && number > 1))
                {
                    continue;
                }

                try
                {
                    var buffer = new byte[4096];
                    int read = await client.ReceiveAsync(buffer);
                    lock (requests)
                    {
                        requests.Add(buffer[..read]);
                    }

                    await client.SendAsync(mode == FakeXServerMode.Refuses ? Refusal() : Welcome());
                    client.Shutdown(SocketShutdown.Send);
                }
                catch (SocketException)
                {
                }
            }
        }
    }

    private static byte[] Welcome()
    {
        var head = new byte[8];
        head[0] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 11);
        return head;
    }

    private static byte[] Refusal()
    {
        byte[] reason = Encoding.ASCII.GetBytes(RefusalReason);
        int padded = (reason.Length + 3) & ~3;
        var answer = new byte[8 + padded];
        answer[1] = (byte)reason.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(answer.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(answer.AsSpan(6), (ushort)(padded / 4));
        reason.CopyTo(answer, 8);
        return answer;
    }
}
