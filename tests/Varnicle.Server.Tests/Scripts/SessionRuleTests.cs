/*
 * Posts to each listed script with a player name that the request's session does not cover, and
 * expects a refusal. Three theories share the PlayerScripts table: no session, another player's
 * session, and a session that was logged out. FieldsAsync turns a table row into form fields, and
 * AssertUntouchedAsync then confirms through a fresh login that a refused request changed nothing.
 * The nested classes repeat it all on each database.
 */
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>Every script that names a player acts only for the player of the request's session.</summary>
public abstract class SessionRuleTests(ServerFixture fixture)
{
    /// <summary>
    /// Each row is a script and a flat list of alternating field names and values. The list must
    /// have an even length, because FieldsAsync reads it two at a time, and it leaves out
    /// usernamePost, which is added there.
    /// </summary>
    public static TheoryData<string, string[]> PlayerScripts => new()
    {
        { "getnpcs", ["kindPost", "normal"] },
        { "updatenpc", ["npcNumPost", "npc1", "npcStatPost", "2"] },
        { "updatestats", ["idResult", "qright", "questionIdPost", ServedQuestionOne, "questionChapPost", "Variables", "questionTypePost", "qmultiple"] },
        { "getcoverage", [] },
        { "getplacestats", [] },
        { "getchappoints", [] },
    };

    // Stands for the id getquestion serves question 1 with to the client that posts.
    private const string ServedQuestionOne = "(served id of question 1)";

    private RunningServer Server => fixture.Server;

    [ProviderTheory]
    [MemberData(nameof(PlayerScripts))]
    public async Task Without_a_session_a_script_refuses(string script, string[] otherFields)
    {
        using var victim = await Server.NewPlayerAsync();
        using var stranger = Server.NewClient();

        var reply = await stranger.PostAsync(script, await FieldsAsync(stranger, victim.Name, otherFields));

        Assert.Equal("Please log in first.", reply);
        await AssertUntouchedAsync(victim);
    }

    [ProviderTheory]
    [MemberData(nameof(PlayerScripts))]
    public async Task With_another_players_session_a_script_refuses(string script, string[] otherFields)
    {
        using var victim = await Server.NewPlayerAsync();
        using var other = await Server.NewPlayerAsync();

        var reply = await other.PostAsync(script, await FieldsAsync(other, victim.Name, otherFields));
        // The player's own name in capitals is refused as well: the name must match the session's
        // exactly, letter case included.
        var caseVariant = await other.PostAsync(script, await FieldsAsync(other, other.Name.ToUpperInvariant(), otherFields));

        Assert.Equal("You can only do this for the player who is logged in.", reply);
        Assert.Equal("You can only do this for the player who is logged in.", caseVariant);
        await AssertUntouchedAsync(victim);
        await AssertUntouchedAsync(other);
    }

    [ProviderTheory]
    [MemberData(nameof(PlayerScripts))]
    public async Task After_logging_out_a_script_refuses(string script, string[] otherFields)
    {
        using var player = await Server.NewPlayerAsync();
        await player.DisconnectAsync();

        // The player posts under their own name, so the ended session is the only reason left to
        // refuse.
        Assert.Equal("Please log in first.", await player.PostAsync(script, await FieldsAsync(player, player.Name, otherFields)));
    }

    private static async Task<(string, string)[]> FieldsAsync(GameClient client, string name, string[] otherFields)
    {
        var fields = new List<(string, string)> { ("usernamePost", name) };
        foreach (var pair in otherFields.Chunk(2))
        {
            // The table is static and cannot know an id that depends on the client, so the marker
            // is swapped here for the id served to the client that will post.
            fields.Add((pair[0], pair[1] == ServedQuestionOne ? await client.ServedIdOfAsync(1, "qmultiple") : pair[1]));
        }

        return [.. fields];
    }

    private async Task AssertUntouchedAsync(GameClient player)
    {
        // A separate client logs in, so the check does not depend on the session state of the
        // player's own client. The expected replies are fixed texts that fit only a player who has
        // saved nothing yet.
        using var probe = Server.NewClient();
        Assert.StartsWith("Success|", await probe.LoginAsync(player.Name), StringComparison.Ordinal);
        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await probe.PostAsync("getnpcs", ("usernamePost", player.Name), ("kindPost", "max")));
        Assert.Equal("12.|.0.|.", await probe.PostAsync("getcoverage", ("usernamePost", player.Name)));
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : SessionRuleTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : SessionRuleTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
