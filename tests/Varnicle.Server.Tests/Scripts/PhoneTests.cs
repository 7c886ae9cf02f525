/*
 * These tests record right and wrong answers for a new player and compare the two phone replies
 * built from them: questions mastered out of the whole bank, and mastered questions per chapter.
 * Both count distinct questions with a right answer, so repeats add nothing. The server is shared
 * through the fixture, which is why each test makes its own player.
 */
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>The phone's progress bar (getcoverage) and badges (getchappoints).</summary>
public abstract class PhoneTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// Questions 1, 13 and 21 have a right answer and give 3 of 12. The second right answer and the
    /// later wrong one leave question 1 counted once; 2 and 22 were only answered wrong.
    /// </summary>
    [ProviderFact]
    public async Task Coverage_counts_every_question_answered_right_at_least_once()
    {
        using var player = await Server.NewPlayerAsync();
        Assert.Equal("12.|.0.|.", await player.GetCoverageAsync());

        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qwrong", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 13, "Loops", "qprint");
        await player.UpdateStatsAsync("qwrong", 2, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 21, "Loops", "qgap");
        await player.UpdateStatsAsync("qwrong", 22, "Functions", "qgap");

        Assert.Equal("12.|.3.|.", await player.GetCoverageAsync());
    }

    /// <summary>
    /// Questions 1 and 11 give Variables 2, with the repeat of 11 ignored; 21 gives Loops 1.
    /// Functions stays listed with 0 after a wrong answer.
    /// </summary>
    [ProviderFact]
    public async Task Chapter_points_list_every_chapter_in_course_order_with_the_first_right_answers_in_it()
    {
        using var player = await Server.NewPlayerAsync();
        Assert.Equal("Variables.|.0.|.Loops.|.0.|.Functions.|.0.|.", await player.GetChapPointsAsync());

        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 11, "Variables", "qprint");
        await player.UpdateStatsAsync("qright", 11, "Variables", "qprint");
        await player.UpdateStatsAsync("qright", 21, "Loops", "qgap");
        await player.UpdateStatsAsync("qwrong", 5, "Functions", "qmultiple");

        Assert.Equal("Variables.|.2.|.Loops.|.1.|.Functions.|.0.|.", await player.GetChapPointsAsync());
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : PhoneTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : PhoneTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
