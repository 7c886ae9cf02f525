/*
 * These tests run a real server per test and send it request bodies that are malformed, carry
 * control characters or stop halfway. They check the reply text and then what the server logged.
 * InitializeAsync starts the server with a capturing logger, and DisposeAsync stops it. FieldsOf
 * supplies a valid form per script with one value swapped, so that a refusal can be tied to that
 * field. The abstract class holds the tests, and the nested classes run them once per database by
 * overriding Provider.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// Bodies the game never sends (broken multipart, control characters, a client that breaks off) get a clear text
/// or nothing, never a server error, and do not flood the log.
/// </summary>
public abstract class MalformedRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the server at start, so its Entries are what that server logged. xUnit builds a
    /// new instance of the class for each test case, so entries of one case do not reach the
    /// assertions of another.
    /// </summary>
    private readonly CapturingLoggerProvider log = new();
    private RunningServer? server;

    protected abstract DatabaseProvider Provider { get; }

    private RunningServer Server => server!;

    public async Task InitializeAsync()
    {
        // The minimum level is Debug because the flood test counts lines below warning; with a
        // higher threshold they might not be captured and its lower bound of one would fail.
        server = await RunningServer.StartAsync(Provider, options => options with { LoggerProvider = log, MinimumLogLevel = LogLevel.Debug });
    }

    public async Task DisposeAsync()
    {
        // The field stays null when StartAsync throws, and then there is nothing to stop.
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// The rows break the form in different ways: a urlencoded text in which the announced boundary
    /// does not occur, a multipart type without a boundary, a part that is not ended by a closing
    /// --xx--, and a part whose headers are not followed by a blank line.
    /// </summary>
    [ProviderTheory]
    [InlineData("multipart/form-data; boundary=xx", "usernamePost=kim&passwordPost=secret")]
    [InlineData("multipart/form-data", "usernamePost=kim&passwordPost=secret")]
    [InlineData("multipart/form-data; boundary=xx", "--xx\r\nContent-Disposition: form-data; name=\"usernamePost\"\r\n\r\nkim")]
    [InlineData("multipart/form-data; boundary=xx", "--xx\r\nno headers end here")]
    public async Task A_body_that_does_not_match_its_content_type_gets_a_clear_text_and_no_error_in_the_log(string contentType, string body)
    {
        using var client = Server.NewClient();
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out as the row spells it, including the
        // multipart type that lacks its boundary.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        using var response = await client.Http.PostAsync(GameClient.ScriptUri("check"), content);

        // The refusal travels as text under status 200, not as a 4xx code, so both the status and
        // the exact text are part of the contract.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("The form could not be read.", await response.Content.ReadAsStringAsync());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [ProviderTheory]
    [InlineData("check", "usernamePost", "ki\u0001m")]
    [InlineData("check", "passwordPost", "secret\n")]
    [InlineData("getnpcs", "kindPost", "normal\t")]
    [InlineData("getquestion", "typePost", "qprint\u007F")]
    [InlineData("updatenpc", "npcStatPost", "1\u0085")]
    [InlineData("insertuser", "emailPost", "kim\u0000@school.example")]
    [InlineData("insertuser", "usernamePost", "kim\u001B")]
    public async Task A_control_character_in_any_field_is_refused_by_name_whether_urlencoded_or_multipart(string script, string field, string value)
    {
        using var client = Server.NewClient();
        // Every field but one holds an acceptable value, so the expected text can name just the
        // field under test.
        var fields = FieldsOf(script, field, value);
        var expected = $"The field {field} contains a character that is not allowed.";

        using var multipart = new MultipartFormDataContent();
        foreach (var (name, text) in fields)
        {
            multipart.Add(new StringContent(text), name);
        }

        using var asMultipart = await client.Http.PostAsync(GameClient.ScriptUri(script), multipart);
        Assert.Equal(expected, await asMultipart.Content.ReadAsStringAsync());

        // The form reader itself refuses a NUL in a urlencoded body, before the fields can be told apart.
        var urlencoded = await client.PostAsync(script, fields);
        // Of the rows, the emailPost one holds a NUL and takes the first text; the others expect
        // the same text as their multipart twin.
        Assert.Equal(value.Contains('\0', StringComparison.Ordinal) ? "The form contains a character that is not allowed." : expected, urlencoded);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The NUL sits in the email while the name itself is valid. If the refused request had stored
    /// the user anyway, the second sign-up with the same name could not answer "User created!".
    /// </summary>
    [ProviderFact]
    public async Task A_refused_sign_up_with_a_nul_stores_nothing_so_the_name_stays_free()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique();
        using var multipart = new MultipartFormDataContent
        {
            { new StringContent(name), "usernamePost" },
            { new StringContent("kim\0@school.example"), "emailPost" },
            { new StringContent(GameClient.DefaultPassword), "passwordPost" },
            { new StringContent("01/09/2026"), "registered" },
            { new StringContent(string.Empty), "agePost" },
        };

        using var refused = await client.Http.PostAsync(GameClient.ScriptUri("insertuser"), multipart);

        Assert.Equal("The field emailPost contains a character that is not allowed.", await refused.Content.ReadAsStringAsync());
        Assert.Equal("User created!", await client.SignUpAsync(name));
    }

    [ProviderFact]
    public async Task Clients_that_break_off_mid_body_are_logged_briefly_below_warning_and_a_flood_of_them_only_a_few_times()
    {
        for (var i = 0; i < 40; i++)
        {
            // A raw socket is used because HttpClient would complete the body. The header promises
            // 1000 bytes and 15 are sent (usernamePost=ki), so the server is left waiting for 985
            // more.
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, Server.BaseAddress.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes(
                "POST /Varnicle/Scripts/check.php HTTP/1.1\r\nHost: varnicle\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 1000\r\n\r\nusernamePost=ki"));
            // Gives the server time to start reading the body; a reset sent at once could hit
            // before the request is being handled.
            await Task.Delay(20);
            // A reset, not a polite close.
            socket.LingerState = new LingerOption(true, 0);
            // Lingering switched on with zero seconds makes Close drop the connection with a TCP
            // reset instead of the normal closing handshake.
            socket.Close();
        }

        // The server answers on, and what the resets left in the log is a few short lines below warning, without stack traces.
        using var client = Server.NewClient();
        Assert.Equal("ok", await client.Http.GetStringAsync(new Uri("/health", UriKind.Relative)));
        // The server handles the last resets on its own threads, so their log lines may arrive a
        // little after the sockets are closed.
        await Task.Delay(200);
        var ours = log.Entries.Where(e => e.Category == "Varnicle.Server").ToList();
        // Compares joined text instead of a count, so that a failure shows up to two of the
        // offending entries.
        Assert.Equal(string.Empty, string.Join(Environment.NewLine, log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Category + ": " + e.Message).Take(2)));
        // At least one line shows that a reset is logged at all; at most 10 for 40 resets shows
        // that repeats are held back.
        Assert.InRange(ours.Count, 1, 10);
        Assert.All(ours, e => Assert.DoesNotContain("   at ", e.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Picks the valid form for the script, with insertuser as the default arm, and replaces the
    /// value whose name matches. For check, passwordPost and "secret\n" the result is
    /// usernamePost=kim, passwordPost=secret\n. A field name the form does not have would change
    /// nothing, and the test would then post a valid form.
    /// </summary>
    private static (string Name, string Value)[] FieldsOf(string script, string field, string value)
    {
        (string Name, string Value)[] fields = script switch
        {
            "check" => [("usernamePost", "kim"), ("passwordPost", "secret")],
            "getnpcs" => [("usernamePost", "kim"), ("kindPost", "normal")],
            "getquestion" => [("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", "qprint")],
            "updatenpc" => [("usernamePost", "kim"), ("npcNumPost", "npc1"), ("npcStatPost", "1")],
            _ => [("usernamePost", "kim"), ("emailPost", "kim@school.example"), ("passwordPost", GameClient.DefaultPassword), ("registered", "01/09/2026"), ("agePost", "")],
        };
        return fields.Select(f => f.Name == field ? (f.Name, value) : f).ToArray();
    }

    public sealed class OnSqlite : MalformedRequestTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : MalformedRequestTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
