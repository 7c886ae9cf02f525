/*
 * Sends real HTTP requests from HttpFormClient to a RawHttpServer on the loopback interface and
 * checks both ends: what the server recorded and what the returned request holds. A test first
 * queues its answers, then calls PostForm or Get, and waits with FinishedAsync before it looks at
 * the result. Queueing comes first because a request that finds no answer waiting meets silence,
 * which the time limit test uses on purpose. The log belongs to one test, since xUnit makes a new
 * instance of the class for each.
 */
using System.Net;
using System.Net.Sockets;

namespace Varnicle.Engine.Tests.Services;

public sealed class HttpFormClientTests
{
    private readonly MemoryDebugLog log = new();

    [Fact]
    public async Task A_form_goes_as_utf8_urlencoded_fields_in_order_and_awkward_characters_arrive_intact()
    {
        await using var server = new RawHttpServer();
        server.Answer(200, "OK", "User created!");
        using var http = new HttpFormClient(log);

        // The values hold the characters that have a meaning in this encoding (space, &, =, + and
        // %) and letters outside ASCII; the empty age checks that a blank field is still sent.
        var request = http.PostForm(server.BaseAddress + "/Varnicle/Scripts/insertuser.php",
        [
            new("usernamePost", "Zoë & Jo=1+1 100%"),
            new("emailPost", "zoe@school.test"),
            new("passwordPost", "p ä&=+%ß"),
            new("registered", "14/09/2026"),
            new("agePost", ""),
        ]);
        await RawHttpServer.FinishedAsync(request);

        var sent = Assert.Single(server.Requests);
        Assert.Equal("POST /Varnicle/Scripts/insertuser.php HTTP/1.1", sent.RequestLine);
        Assert.Equal("application/x-www-form-urlencoded; charset=utf-8", sent.Header("Content-Type"));
        // Splitting before decoding works because an & inside a value has to arrive as %26. Two
        // values contain one, so a missed escape would give more than five pairs.
        string[] pairs = sent.BodyText.Split('&');
        Assert.Equal(["usernamePost", "emailPost", "passwordPost", "registered", "agePost"], pairs.Select(p => p[..p.IndexOf('=')]));
        // UrlDecode turns a bare + into a space, so "1+1" comes back intact only if its plus was
        // sent as %2B. The slice starts after the first =, which for the blank age leaves an empty
        // string.
        Assert.Equal(
            ["Zoë & Jo=1+1 100%", "zoe@school.test", "p ä&=+%ß", "14/09/2026", ""],
            pairs.Select(p => WebUtility.UrlDecode(p[(p.IndexOf('=') + 1)..])));
        Assert.Equal("User created!", request.Text);
        Assert.False(request.Failed);

        // The password never reaches the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains("p ä", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Logout_is_a_get_without_a_body_that_carries_the_session_cookie_of_the_login()
    {
        await using var server = new RawHttpServer();
        // An extra header has to bring its own line end, because Answer puts the blank line that
        // closes the head straight after it.
        server.Answer(200, "OK", "Success|ann|1", extraHeaders: "Set-Cookie: varnicle_session=abc123; Path=/; HttpOnly\r\n");
        server.Answer(200, "OK", "Destroyed");
        using var http = new HttpFormClient(log);

        // The login must be finished before the logout starts: the client learns the cookie from
        // the login's reply.
        await RawHttpServer.FinishedAsync(http.PostForm(server.BaseAddress + "/Varnicle/Scripts/check.php", [new("usernamePost", "ann"), new("passwordPost", "pw")]));
        var logout = await RawHttpServer.FinishedAsync(http.Get(server.BaseAddress + "/Varnicle/Scripts/disconnect.php"));

        var sent = server.Requests[1];
        Assert.Equal("GET /Varnicle/Scripts/disconnect.php HTTP/1.1", sent.RequestLine);
        Assert.Empty(sent.Body);
        // Only the name and value go back to the server; Path and HttpOnly are instructions to the
        // client.
        Assert.Equal("varnicle_session=abc123", sent.Header("Cookie"));
        Assert.Equal("Destroyed", logout.Text);
    }

    /// <summary>
    /// The byte E9 is é in ISO-8859-1 but no valid UTF-8 on its own, while C3 A9 is é in UTF-8. The
    /// first two rows therefore tell the named character set and the default apart.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }, "café")]
    [InlineData("text/plain", new byte[] { 0x63, 0x61, 0x66, 0xC3, 0xA9 }, "café")]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0x61, 0x2E, 0x7C, 0x2E }, "a.|.")]
    public async Task A_reply_is_read_as_utf8_unless_it_names_another_character_set(string contentType, byte[] body, string text)
    {
        await using var server = new RawHttpServer();
        server.Answer(200, "OK", body, contentType);
        using var http = new HttpFormClient(log);

        var request = await RawHttpServer.FinishedAsync(http.Get(server.BaseAddress + "/x.php"));

        Assert.Equal(text, request.Text);
    }

    /// <summary>
    /// The line runs between 4xx and 5xx: 400 and 429 count as replies whose text the caller can
    /// show, 500 and 503 as failures.
    /// </summary>
    [Theory]
    [InlineData(500, "Internal Server Error", true)]
    [InlineData(503, "Service Unavailable", true)]
    [InlineData(400, "Bad Request", false)]
    [InlineData(429, "Too Many Requests", false)]
    public async Task A_server_error_is_a_failure_while_a_refusal_is_a_reply(int status, string reason, bool failure)
    {
        await using var server = new RawHttpServer();
        server.Answer(status, reason, "Too many login attempts.");
        using var http = new HttpFormClient(log);

        var request = await RawHttpServer.FinishedAsync(http.PostForm(server.BaseAddress + "/check.php", [new("usernamePost", "ann")]));

        Assert.Equal(failure, request.Failed);
        // The server sends the same body in each case, so the empty text shows that a failed
        // request drops it.
        Assert.Equal(failure ? "" : "Too many login attempts.", request.Text);
        if (failure)
        {
            Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error, StringComparison.Ordinal);
            Assert.Contains(log.Lines, l => l.Contains("check.php", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_server_that_is_down_fails_the_request_at_once()
    {
        // Port 0 lets the system pick a free port. Once the probe has stopped, nothing listens
        // there, so a connection is refused instead of left waiting.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var http = new HttpFormClient(log);

        var request = await RawHttpServer.FinishedAsync(http.PostForm($"http://127.0.0.1:{port}/check.php", [new("usernamePost", "ann"), new("passwordPost", "pw")]), 5);

        Assert.True(request.Failed);
        Assert.Equal("", request.Text);
        // The failure line lists the form fields too, so it has to go through the same password
        // masking.
        Assert.Contains(log.Lines, l => l.Contains("failed", StringComparison.Ordinal) && l.Contains("passwordPost=***", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_request_at_the_time_limit()
    {
        // With no answer queued, the server reads the request and then holds the connection open.
        await using var server = new RawHttpServer();
        using var http = new HttpFormClient(log, TimeSpan.FromSeconds(0.5));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var request = await RawHttpServer.FinishedAsync(http.PostForm(server.BaseAddress + "/check.php", [new("usernamePost", "ann")]), 5);

        Assert.True(request.Failed);
        Assert.Contains("no reply within 0.5 s", request.Error, StringComparison.Ordinal);
        // The lower bound proves that the client really waited, with 0.1 s of slack for timers;
        // the upper one leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 4);
        // One recorded request means that the form did arrive and was not sent a second time after
        // the timeout.
        Assert.Single(server.Requests);
    }
}
