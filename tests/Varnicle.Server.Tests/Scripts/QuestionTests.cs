using Dapper;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class QuestionTests(ServerFixture fixture)
{
    /// <summary>Every reply the standard test bank can give, by type, as the game splits it.</summary>
    private static readonly Dictionary<string, string[]> Replies = new()
    {
        ["qmultiple"] =
        [
            "Which is a variable?.|.a.|.1a.|.@a.|.$a.|.1.|.Variables.|.Because.",
            "Which sign starts a variable?.|.#.|.@.|.%.|.$.|.2.|.Variables.|.Because.",
            "Which keyword starts a counted loop?.|.loop.|.repeat.|.each.|.for.|.3.|.Loops.|.Because.",
            "Is true || false true?.|.no.|.never.|.error.|.yes.|.4.|.Loops.|.Because.",
            "Which keyword defines a function?.|.def.|.fun.|.fn().|.function.|.5.|.Functions.|.Because.",
        ],
        ["qprint"] =
        [
            "Type: $a = 1;.|.$a = 1;.|.11.|.Variables.|.Because.",
            "Type: $b = 2;.|.$b = 2;.|.12.|.Variables.|.Because.",
            "Type: $i++;.|.$i++;.|.13.|.Loops.|.Because.",
            "Type: break;.|.break;.|.14.|.Loops.|.Because.",
            "Type: return 1;.|.return 1;.|.15.|.Functions.|.Because.",
        ],
        ["qgap"] =
        [
            "__1__ ($i = 0; $i < 3; __2__) { __3__ $i; __4__.|.for.|.$i++.|.echo.|.}.|.while.|.21.|.Loops.|.Because.",
            "__1__ f(__2__) { __3__ $x; __4__.|.function.|.$x.|.return.|.}.|.def.|.22.|.Functions.|.Because.",
        ],
    };

    private RunningServer Server => fixture.Server;

    [ProviderTheory]
    [InlineData("qmultiple", 8)]
    [InlineData("qprint", 5)]
    [InlineData("qgap", 9)]
    public async Task A_question_comes_in_the_layout_of_its_type_without_a_session(string type, int values)
    {
        using var anonymous = Server.NewClient();
        var seen = new HashSet<string>();

        for (var i = 0; i < 30; i++)
        {
            var reply = await anonymous.GetQuestionAsync(type);
            Assert.Contains(reply, Replies[type]);
            Assert.Equal(values, reply.Split(".|.").Length);
            seen.Add(reply);
        }

        // The choice is random: thirty draws from a handful of questions show more than one.
        Assert.True(seen.Count > 1);
    }

    [ProviderTheory]
    [InlineData("qother")]
    [InlineData("QMULTIPLE")]
    [InlineData("qmultiple' OR '1'='1")]
    public async Task An_unknown_type_gets_an_empty_reply(string type)
    {
        using var anonymous = Server.NewClient();

        Assert.Equal(string.Empty, await anonymous.GetQuestionAsync(type));
    }

    [ProviderTheory]
    [InlineData("vieworderPost", "x", "The view order and chapter must be whole numbers.")]
    [InlineData("chapterPost", "-1", "The view order and chapter must be whole numbers.")]
    [InlineData("typePost", "", "The field typePost is missing.")]
    [InlineData("chapterPost", "", "The field chapterPost is missing.")]
    public async Task A_malformed_question_request_gets_a_clear_text(string field, string value, string expected)
    {
        using var anonymous = Server.NewClient();
        var fields = new Dictionary<string, string> { ["vieworderPost"] = "1", ["chapterPost"] = "1", ["typePost"] = "qprint", [field] = value };

        Assert.Equal(expected, await anonymous.PostAsync("getquestion", [.. fields.Select(f => (f.Key, f.Value))]));
    }

    [ProviderFact]
    public async Task A_player_gets_the_questions_not_yet_answered_right_first()
    {
        using var player = await Server.NewPlayerAsync();
        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 2, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 3, "Loops", "qmultiple");
        await player.UpdateStatsAsync("qwrong", 4, "Loops", "qmultiple");

        var replies = await DrawAsync(player, "qmultiple", 30);

        Assert.Equal([Replies["qmultiple"][3], Replies["qmultiple"][4]], replies.Order(StringComparer.Ordinal));
    }

    [ProviderFact]
    public async Task Once_all_are_right_the_ones_whose_latest_answer_was_wrong_come_first_then_any()
    {
        using var player = await Server.NewPlayerAsync();
        foreach (var id in new long[] { 11, 12, 13, 14, 15 })
        {
            await player.UpdateStatsAsync("qright", id, id < 13 ? "Variables" : id < 15 ? "Loops" : "Functions", "qprint");
        }

        await player.UpdateStatsAsync("qwrong", 13, "Loops", "qprint");
        Assert.Equal([Replies["qprint"][2]], await DrawAsync(player, "qprint", 10));

        await player.UpdateStatsAsync("qright", 13, "Loops", "qprint");
        Assert.True((await DrawAsync(player, "qprint", 30)).Count > 1);
    }

    [ProviderFact]
    public async Task Another_players_progress_does_not_change_the_choice()
    {
        using var diligent = await Server.NewPlayerAsync();
        using var newcomer = await Server.NewPlayerAsync();
        foreach (var id in new long[] { 1, 2, 3, 4 })
        {
            await diligent.UpdateStatsAsync("qright", id, id < 3 ? "Variables" : "Loops", "qmultiple");
        }

        Assert.Equal([Replies["qmultiple"][4]], await DrawAsync(diligent, "qmultiple", 10));
        Assert.True((await DrawAsync(newcomer, "qmultiple", 30)).Count > 1);
    }

    [ProviderFact]
    public async Task A_result_is_recorded_with_its_time()
    {
        using var player = await Server.NewPlayerAsync();
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.Equal("Result saved", await player.UpdateStatsAsync("qwrong", 21, "Loops", "qgap"));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", 21, "Loops", "qgap"));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", 21, "Loops", "qgap"));

        await using var db = await Server.OpenDatabaseAsync();
        var rows = (await db.QueryAsync<(long Id, string Chapter, string Type, string Result, long At)>(
            "SELECT question_id, chapter, question_type, result, answered_at FROM answers WHERE player_key = @key ORDER BY answered_at, result DESC",
            new { key = player.Name.ToLowerInvariant() })).ToList();
        Assert.Equal(["qwrong", "qright", "qright"], rows.Select(r => r.Result));
        Assert.All(rows, r => Assert.Equal((21L, "Loops", "qgap"), (r.Id, r.Chapter, r.Type)));
        Assert.All(rows, r => Assert.InRange(r.At, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    [ProviderTheory]
    [InlineData("right", "1", "Variables", "qmultiple", "The result must be qright or qwrong.")]
    [InlineData("qright", "one", "Variables", "qmultiple", "The question id must be a whole number.")]
    [InlineData("qright", "-1", "Variables", "qmultiple", "The question id must be a whole number.")]
    [InlineData("qright", "999", "Variables", "qmultiple", "There is no question with that id.")]
    [InlineData("qright", "1", "Loops", "qmultiple", "The chapter or type does not match that question.")]
    [InlineData("qright", "1", "Variables", "qprint", "The chapter or type does not match that question.")]
    [InlineData("qright", "1", "Variables'); DELETE FROM answers; --", "qmultiple", "The chapter or type does not match that question.")]
    [InlineData("qright", "1", "", "qmultiple", "The field questionChapPost is missing.")]
    [InlineData("", "1", "Variables", "qmultiple", "The field idResult is missing.")]
    public async Task A_result_that_is_not_for_a_question_of_the_bank_is_refused_and_not_recorded(string result, string id, string chapter, string type, string expected)
    {
        using var player = await Server.NewPlayerAsync();

        var reply = await player.PostAsync("updatestats", ("usernamePost", player.Name), ("idResult", result), ("questionIdPost", id),
            ("questionChapPost", chapter), ("questionTypePost", type));

        Assert.Equal(expected, reply);
        await using var db = await Server.OpenDatabaseAsync();
        Assert.Equal(0L, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM answers WHERE player_key = @key", new { key = player.Name.ToLowerInvariant() }));
    }

    private static async Task<HashSet<string>> DrawAsync(GameClient player, string type, int times)
    {
        var replies = new HashSet<string>();
        for (var i = 0; i < times; i++)
        {
            replies.Add(await player.GetQuestionAsync(type));
        }

        return replies;
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : QuestionTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : QuestionTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
