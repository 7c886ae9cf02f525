/*
 * Sends malformed, oversized or misdirected HTTP requests to a running server and checks the
 * status and the exact reply. The tests sit in an abstract class, and the two nested classes at
 * the end run them once per database, each handing over a fixture whose server its tests share.
 * Requests with an odd body or method go out through the client's raw Http property, the others
 * through its script methods. What is wrong with a form comes back as status 200 with a text,
 * while a wrong method or an unknown script gets an HTTP error status.
 */
using System.Net;
using System.Text;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>Requests the game would never send still get a clear text, never a server error.</summary>
public abstract class FormValidationTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderTheory]
    [InlineData("application/json", "{\"usernamePost\":\"x\"}")]
    [InlineData("text/plain", "usernamePost=x")]
    public async Task A_body_that_is_no_form_is_refused(string contentType, string body)
    {
        using var client = Server.NewClient();
        using var content = new StringContent(body, Encoding.UTF8, contentType);

        using var response = await client.Http.PostAsync(GameClient.ScriptUri("getcoverage"), content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Please send the fields as a form.", await response.Content.ReadAsStringAsync());
    }

    [ProviderFact]
    public async Task A_field_over_4_KB_is_refused_by_name_and_one_of_exactly_4_KB_is_read()
    {
        using var client = Server.NewClient();

        Assert.Equal("The field usernamePost is too long.", await client.SignUpAsync(new string('a', 4097)));
        // In UTF-8 an é takes two bytes, so 2049 of them make 4098 bytes: over 4096, though far
        // fewer characters than that. The limit therefore can't be a count of characters.
        Assert.Equal("The field passwordPost is too long.", await client.SignUpAsync(TestNames.Unique(), new string('é', 2049)));
        Assert.Equal("The field passwordPost is too long.", await client.LoginAsync(TestNames.Unique(), new string('x', 5000)));
        // Exactly 4096 bytes pass the length check, and the empty reply only means that no
        // question was found.
        Assert.Equal(string.Empty, await client.GetQuestionAsync(new string('q', 4096)));
    }

    [ProviderFact]
    public async Task A_field_sent_twice_is_refused()
    {
        using var player = await Server.NewPlayerAsync();

        var reply = await player.PostAsync("updatenpc", ("usernamePost", player.Name), ("npcNumPost", "npc1"), ("npcStatPost", "1"), ("npcStatPost", "2"));

        Assert.Equal("The field npcStatPost was sent more than once.", reply);
        // Six zeros show that neither the first nor the second npcStatPost was stored: the refusal
        // comes before any write.
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync("normal"));
    }

    [ProviderFact]
    public async Task A_huge_body_is_refused_without_a_server_error()
    {
        using var client = Server.NewClient();
        // The single field is also far over 4 KB, yet the reply speaks of the form, so the limit
        // on the whole body takes effect before the one on a field.
        using var content = new StringContent("usernamePost=" + new string('a', 200_000), Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await client.Http.PostAsync(GameClient.ScriptUri("check"), content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("The form is too large.", await response.Content.ReadAsStringAsync());
    }

    [ProviderFact]
    public async Task Broken_percent_escapes_are_read_as_text_not_as_an_error()
    {
        using var client = Server.NewClient();
        // ZZ are no hex digits and the last % has nothing after it. The other two fields are well
        // formed, so typePost alone decides the outcome.
        using var content = new StringContent("vieworderPost=1&chapterPost=1&typePost=%ZZ%", Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await client.Http.PostAsync(GameClient.ScriptUri("getquestion"), content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(string.Empty, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each row pairs a script with a method it doesn't take: disconnect answers to GET and check
    /// to POST.
    /// </summary>
    [ProviderTheory]
    [InlineData("GET", "getnpcs")]
    [InlineData("POST", "disconnect")]
    [InlineData("PUT", "check")]
    public async Task A_script_asked_with_the_wrong_method_is_refused_without_a_server_error(string method, string script)
    {
        using var client = Server.NewClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), GameClient.ScriptUri(script));

        using var response = await client.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [ProviderFact]
    public async Task An_unknown_script_is_not_found()
    {
        using var client = Server.NewClient();

        using var response = await client.Http.PostAsync(GameClient.ScriptUri("deleteall"), null);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [ProviderFact]
    public async Task The_bare_health_endpoint_answers_ok()
    {
        using var client = Server.NewClient();

        // GetStringAsync throws on an error status, so this line checks the status as well as the
        // text.
        Assert.Equal("ok", await client.Http.GetStringAsync(new Uri("/health", UriKind.Relative)));
    }

    /// <summary>
    /// xUnit runs no tests on the abstract base itself. It creates one fixture for this class and
    /// passes it in, so these tests share a server and its data.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : FormValidationTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : FormValidationTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
