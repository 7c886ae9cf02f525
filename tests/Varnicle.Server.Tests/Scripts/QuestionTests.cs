using Dapper;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class QuestionTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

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

    public sealed class OnSqlite(SqliteServerFixture fixture) : QuestionTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : QuestionTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
