/*
 * Checks logging in and out through the check and disconnect scripts: the reply texts, the session
 * cookie, and what the database keeps of it. The tests of a nested class share one server and
 * database through the fixture, so they sign up players under unique names to stay out of each
 * other's way. A client keeps its cookies between requests; tests that need a second device or an
 * outdated token therefore create another client. Whether a session still works is mostly seen by
 * calling a script that needs one, such as getnpcs.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class LoginTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderFact]
    public async Task A_login_answers_success_with_the_name_and_level_and_sets_a_strict_session_cookie()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique("Kim");
        await client.SignUpAsync(name);

        // Uses SendAsync rather than LoginAsync because the test needs the response headers, not
        // just the text.
        using var response = await client.SendAsync("check", ("usernamePost", name), ("passwordPost", GameClient.DefaultPassword));

        Assert.Equal($"Success|{name}|1", await response.Content.ReadAsStringAsync());
        // GetValues throws if the header is missing and Single fails on a second cookie, so
        // exactly one must be set.
        var cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"));
        Assert.StartsWith("varnicle_session=", cookie, StringComparison.Ordinal);
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=lax", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/", cookie, StringComparison.OrdinalIgnoreCase);
    }

    [ProviderTheory]
    [InlineData("wrong password", false)]
    [InlineData(GameClient.DefaultPassword, true)]
    public async Task A_wrong_password_an_unknown_name_and_a_name_in_another_case_get_one_text_and_no_session(string password, bool changeCase)
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique("Lee");
        await client.SignUpAsync(name);
        // Only the case changes, and the password in that row is right. Names are stored with a
        // lower-cased key, but a login still requires the exact spelling.
        var tried = changeCase ? name.ToUpperInvariant() : name;

        using var response = await client.SendAsync("check", ("usernamePost", tried), ("passwordPost", password));
        var unknown = await client.LoginAsync(TestNames.Unique("nobody"), password);

        Assert.Equal("Wrong name or password.", await response.Content.ReadAsStringAsync());
        // The same text for a wrong password and an unknown name means the reply doesn't tell
        // whether a name exists.
        Assert.Equal("Wrong name or password.", unknown);
        Assert.False(response.Headers.Contains("Set-Cookie"));
        Assert.Null(client.SessionToken);
    }

    [ProviderTheory]
    [InlineData("usernamePost")]
    [InlineData("passwordPost")]
    public async Task A_login_without_name_or_password_asks_for_both(string missing)
    {
        using var client = Server.NewClient();
        // Leaves one field out of the form altogether. The second assertion sends both but empty,
        // so absent and empty must be treated alike.
        var fields = new[] { ("usernamePost", "someone"), ("passwordPost", "something") }.Where(f => f.Item1 != missing).ToArray();

        Assert.Equal("Please enter your name and password.", await client.PostAsync("check", fields));
        Assert.Equal("Please enter your name and password.", await client.PostAsync("check", ("usernamePost", ""), ("passwordPost", "")));
    }

    [ProviderFact]
    public async Task The_database_keeps_only_a_hash_of_the_session_token()
    {
        using var client = await Server.NewPlayerAsync();
        var token = client.SessionToken!;

        await using var db = await Server.OpenDatabaseAsync();
        // The player_key column holds the name in lower case, so the name has to be lower-cased to
        // find the row.
        var hashes = (await db.QueryAsync<string>("SELECT token_hash FROM sessions WHERE player_key = @key", new { key = client.Name.ToLowerInvariant() })).ToList();

        // 32 bytes give 44 Base64 characters, the last a padding "="; without it 43 remain.
        Assert.Equal(43, token.Length);
        // Undoes the URL-safe spelling: - and _ become + and / again, and the dropped "=" returns.
        // The hash is taken over the decoded bytes, not over the token's text. Comparing with a
        // list of one also proves that the player has a single session row.
        Assert.Equal([Convert.ToHexStringLower(SHA256.HashData(Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=")))], hashes);
        Assert.DoesNotContain(token, hashes[0], StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task Logging_in_again_replaces_the_session_token_and_the_old_one_stops_working()
    {
        using var client = await Server.NewPlayerAsync();
        var oldToken = client.SessionToken!;

        // The client sends its current cookie along with this login, which is how the server knows
        // which session to replace.
        Assert.StartsWith("Success|", await client.LoginAsync(client.Name), StringComparison.Ordinal);

        Assert.NotEqual(oldToken, client.SessionToken);
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await client.GetNpcsAsync("normal"));
        // A fresh client carries nothing but the old cookie. The name it sends is right, so only
        // the token can be the reason for the refusal.
        using var thief = Server.NewClient();
        thief.Cookies.Add(Server.BaseAddress, new System.Net.Cookie("varnicle_session", oldToken));
        Assert.Equal("Please log in first.", await thief.PostAsync("getnpcs", ("usernamePost", client.Name), ("kindPost", "normal")));
    }

    [ProviderFact]
    public async Task A_login_on_a_second_device_leaves_the_first_logged_in()
    {
        using var first = await Server.NewPlayerAsync();
        using var second = Server.NewClient();

        // This client has no cookie yet, so its login adds a session instead of replacing the
        // first device's.
        Assert.StartsWith("Success|", await second.LoginAsync(first.Name), StringComparison.Ordinal);

        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await first.GetNpcsAsync("normal"));
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await second.GetNpcsAsync("normal"));
    }

    [ProviderFact]
    public async Task Logins_sent_together_as_when_return_is_held_all_succeed_and_leave_a_working_session()
    {
        using var client = await Server.NewPlayerAsync();

        // WhenAll runs through the whole sequence before it waits, so the six requests overlap.
        // They share one cookie store and can carry the same old token.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => client.LoginAsync(client.Name)));

        Assert.All(replies, r => Assert.Equal($"Success|{client.Name}|1", r));
        // Whichever reply set its cookie last, that token must belong to a live session.
        Assert.Equal("Mood saved", await client.UpdateNpcAsync("npc1", "1"));
    }

    [ProviderFact]
    public async Task The_level_is_one_plus_a_tenth_of_the_score()
    {
        using var client = await Server.NewPlayerAsync();
        // Nine different questions, five multiple-choice and four of type qprint, bring the score
        // to 9, one short of the next level.
        var rightAnswers = new (long Id, string Chapter, string Type)[]
        {
            (1, "Variables", "qmultiple"), (2, "Variables", "qmultiple"), (3, "Loops", "qmultiple"), (4, "Loops", "qmultiple"), (5, "Functions", "qmultiple"),
            (11, "Variables", "qprint"), (12, "Variables", "qprint"), (13, "Loops", "qprint"), (14, "Loops", "qprint"),
        };
        foreach (var (id, chapter, type) in rightAnswers)
        {
            Assert.Equal("Result saved", await client.UpdateStatsAsync("qright", id, chapter, type));
        }

        // Nine points, and a repeated right answer earns nothing.
        await client.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        // The division drops the remainder: 9 points give 1 + 0 = 1. Had the repeat counted, the
        // score would be 10 and the level 2.
        Assert.Equal($"Success|{client.Name}|1", await client.LoginAsync(client.Name));

        await client.UpdateStatsAsync("qright", 15, "Functions", "qprint");
        // The tenth point gives 1 + 10 / 10 = 2.
        Assert.Equal($"Success|{client.Name}|2", await client.LoginAsync(client.Name));
    }

    [ProviderFact]
    public async Task Logging_out_ends_the_session_once()
    {
        using var client = await Server.NewPlayerAsync();

        Assert.Equal("Destroyed", await client.DisconnectAsync());

        Assert.Null(client.SessionToken);
        Assert.Equal("Please log in first.", await client.GetNpcsAsync("normal"));
        // The first logout already ended the session, so the same request now gets the other text.
        Assert.Equal("You are not logged in.", await client.DisconnectAsync());
    }

    [ProviderFact]
    public async Task Logging_out_with_a_token_that_was_replaced_does_not_count_as_success()
    {
        using var client = await Server.NewPlayerAsync();
        var oldToken = client.SessionToken!;
        await client.LoginAsync(client.Name);
        using var stale = Server.NewClient();
        stale.Cookies.Add(Server.BaseAddress, new System.Net.Cookie("varnicle_session", oldToken));

        Assert.Equal("You are not logged in.", await stale.DisconnectAsync());
        // The failed logout with the old token must leave the newer session of the same player
        // untouched.
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await client.GetNpcsAsync("normal"));
    }

    /// <summary>
    /// The rows go from no token at all, through one that is too short, to one made of permitted
    /// characters that belongs to no session, and one whose characters can't be decoded.
    /// </summary>
    [ProviderTheory]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%%")]
    public async Task A_cookie_that_is_no_live_session_counts_as_not_logged_in(string token)
    {
        using var client = Server.NewClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, GameClient.ScriptUri("disconnect"));
        // Setting the header by hand bypasses the client's cookie store, so even a malformed value
        // is sent as written.
        request.Headers.Add("Cookie", "varnicle_session=" + token);

        using var response = await client.Http.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("You are not logged in.", await response.Content.ReadAsStringAsync());
    }

    [ProviderFact]
    public async Task A_password_with_any_characters_works_and_is_compared_exactly()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique();
        // Contains the characters that have a meaning in form encoding, the ".|." separator of the
        // replies, and characters that take two and four bytes in UTF-8.
        const string password = "pässwörd & = % + |.|. 🙂";
        Assert.Equal("User created!", await client.SignUpAsync(name, password));

        // Form D splits ä into a plain a and a combining mark. It looks the same on screen but is
        // a different string, so it must fail: passwords aren't normalized before they are
        // compared.
        Assert.Equal("Wrong name or password.", await client.LoginAsync(name, password.Normalize(NormalizationForm.FormD)));
        Assert.Equal($"Success|{name}|1", await client.LoginAsync(name, password));
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : LoginTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : LoginTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
