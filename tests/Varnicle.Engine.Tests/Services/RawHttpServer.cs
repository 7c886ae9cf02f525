/*
 * Plays the web server for the HTTP tests, at the level of bytes, so that a test can check what
 * was really sent and reply with anything it likes. AcceptAsync takes connections in the
 * background and hands each to ServeAsync, which reads a request, records it, and takes the next
 * answer from the queue. The connections share that queue, so answers go out in the order in which
 * requests arrive. DisposeAsync ends the waiting tasks and closes the sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Varnicle.Engine.Tests.Services;

/// <summary>
/// A one-connection-at-a-time HTTP server on a loopback socket that records each request exactly as
/// it arrived (head and body bytes) and answers from a script; with no answer scripted it accepts the
/// connection and stays silent, like a hung game server.
/// </summary>
internal sealed class RawHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Queue<byte[]> answers = new();
    /// <summary>
    /// Kept so that DisposeAsync can close connections that are still being read; guarded by a lock
    /// on the list itself.
    /// </summary>
    private readonly List<TcpClient> open = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public RawHttpServer()
    {
        // The port is assigned here, so the listener has to start before BaseAddress can give a
        // usable address.
        listener.Start();
        loop = Task.Run(AcceptAsync);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>
    /// A request is added before its answer is sent, so a test that has seen the reply will find it
    /// here.
    /// </summary>
    public List<RawRequest> Requests { get; } = [];

    /// <summary>Queues an answer for the next request.</summary>
    public void Answer(int status, string reason, string body, string contentType = "text/plain; charset=utf-8", string extraHeaders = "") =>
        Answer(status, reason, Encoding.UTF8.GetBytes(body), contentType, extraHeaders);

    public void Answer(int status, string reason, byte[] body, string contentType, string extraHeaders = "")
    {
        // Content-Length counts bytes, not characters: "café" is 5 in UTF-8 and 4 in ISO-8859-1.
        // The last line break makes the blank line that ends the head, so extraHeaders must be
        // empty or end with its own.
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}\r\n";
        lock (answers)
        {
            answers.Enqueue([.. Encoding.ASCII.GetBytes(head), .. body]);
        }
    }

    /// <summary>Waits until the request is done; a test that waits longer has failed.</summary>
    public static async Task<ServerRequest> FinishedAsync(ServerRequest request, double seconds = 10)
    {
        // Looks at IsDone every 10 ms and hands back the same request, so a call can be wrapped
        // around PostForm or Get.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && waited.Elapsed.TotalSeconds < seconds)
        {
            await Task.Delay(10);
        }

        Assert.True(request.IsDone, $"The request to {request.Url} did not finish within {seconds} s.");
        return request;
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (open)
                {
                    open.Add(client);
                }

                // Not awaited, so that a connection left in silence does not keep the next one
                // from being accepted.
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            // A client may send several requests over one connection, so this goes on until it
            // closes its end.
            while (true)
            {
                var request = await ReadRequestAsync(stream);
                if (request is null)
                {
                    return;
                }

                byte[]? answer;
                lock (Requests)
                {
                    Requests.Add(request);
                }

                lock (answers)
                {
                    answers.TryDequeue(out answer);
                }

                // The wait has no end of its own: cancelling stop breaks it, and the catch below
                // then ends the task.
                if (answer is null)
                {
                    // Silent: keep the connection open and never answer.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                await stream.WriteAsync(answer, stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The client or the test went away.
        }
    }

    private static async Task<RawRequest?> ReadRequestAsync(NetworkStream stream)
    {
        // Reading one byte at a time stops exactly after the blank line, so no part of the body is
        // swallowed with the head.
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
        }

        string head = Encoding.ASCII.GetString([.. buffer]);
        // Stays 0 when the header is missing, as for a GET, and the body is then empty.
        int length = 0;
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var body = new byte[length];
        int read = 0;
        // A body can arrive in several pieces. A read of 0 means that the client closed too early,
        // and the partial request is dropped.
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                return null;
            }

            read += n;
        }

        return new RawRequest(head, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        // The order matters. Cancelling ends the accept and the silent waits, closing the clients
        // ends reads that take no token, and the loop must be over before its token source is
        // disposed.
        await stop.CancelAsync();
        listener.Stop();
        lock (open)
        {
            foreach (var c in open)
            {
                c.Dispose();
            }
        }

        await loop;
        stop.Dispose();
    }

    public sealed record RawRequest(string Head, byte[] Body)
    {
        /// <summary>
        /// The head ends with a blank line, so a line break is there to be found.
        /// </summary>
        public string RequestLine => Head[..Head.IndexOf("\r\n", StringComparison.Ordinal)];

        public string BodyText => Encoding.UTF8.GetString(Body);

        /// <summary>
        /// Returns the first match without regard to case, or null if the header was not sent. The
        /// colon keeps "Content" from matching "Content-Type".
        /// </summary>
        public string? Header(string name)
        {
            foreach (var line in Head.Split("\r\n"))
            {
                if (line.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
                {
                    return line[(name.Length + 1)..].Trim();
                }
            }

            return null;
        }
    }
}
