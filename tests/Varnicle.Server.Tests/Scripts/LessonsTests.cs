/*
 * Checks which lessons a player gets to see while moving through the course, and which help comes
 * with a question. Each test starts its own server through StartAsync with the question bank it
 * needs, then reads the replies through LessonsReply and QuestionReply. AnswerRightAsync is what
 * carries a player from one chapter to the next. The nested classes select the database.
 */
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// getlessons, the lessons of the chapters a player has reached, and the help getquestion sends with a question:
/// a line for each wrong choice, a hint for code and gap questions.
/// </summary>
public abstract class LessonsTests
{
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task The_lessons_listed_grow_with_the_course_and_mark_the_chapter_the_player_is_in()
    {
        await using var server = await StartAsync(TestBanks.Taught);
        using var player = await server.NewPlayerAsync();

        var first = LessonsReply.Parse(await player.GetLessonsAsync());
        Assert.Null(first.Fault);
        // A new player has reached just the first chapter; the closing true marks it as the
        // current one.
        Assert.Equal([new LessonReached("Variables", "Boxes for values", ["A variable starts with $."], "<?php\n$a = 1;\necho $a;", true)], first.Lessons);

        // Every question of Variables right: the player is in Loops, which has no lesson; Variables stays listed, unmarked.
        foreach (var (id, type) in new[] { (1L, "qmultiple"), (2L, "qmultiple"), (11L, "qprint"), (12L, "qprint") })
        {
            await AnswerRightAsync(player, id, "Variables", type);
        }

        Assert.Equal([("Variables", false)], Marks(await player.GetLessonsAsync()));

        // These five answers complete Loops. The player then enters Functions, which has a lesson,
        // so a marked entry appears again.
        foreach (var (id, type) in new[] { (3L, "qmultiple"), (4L, "qmultiple"), (13L, "qprint"), (14L, "qprint"), (21L, "qgap") })
        {
            await AnswerRightAsync(player, id, "Loops", type);
        }

        Assert.Equal([("Variables", false), ("Functions", true)], Marks(await player.GetLessonsAsync()));

        // Once every question is right the last chapter stays the marked one.
        foreach (var (id, type) in new[] { (5L, "qmultiple"), (15L, "qprint"), (22L, "qgap") })
        {
            await AnswerRightAsync(player, id, "Functions", type);
        }

        var all = LessonsReply.Parse(await player.GetLessonsAsync());
        // Writes the parsed lessons out and has Marks parse them again, so this also checks that
        // Write and Parse agree.
        Assert.Equal([("Variables", false), ("Functions", true)], Marks(all.Write()));
        Assert.Equal(["function names a block.", "return gives a value back."], all.Lessons[1].Paragraphs);
    }

    [ProviderFact]
    public async Task A_bank_without_lessons_lists_none_and_a_player_without_a_session_is_refused()
    {
        await using var server = await StartAsync(TestBanks.Standard);
        using var player = await server.NewPlayerAsync();
        // The stranger sends the name of an existing player but has no session, so the refusal
        // can't be due to an unknown name.
        using var stranger = server.NewClient().WithName(player.Name);

        Assert.Equal("", await player.GetLessonsAsync());
        // Comparing with the reply of another script that needs a session ties the two refusals
        // together without repeating the text here.
        Assert.Equal(await stranger.GetChapPointsAsync(), await stranger.GetLessonsAsync());
        // A refusal must parse to an empty list rather than throw, since the parser gets whatever
        // text the server sends.
        Assert.Empty(LessonsReply.Parse(await stranger.GetLessonsAsync()).Lessons);
    }

    [ProviderFact]
    public async Task A_question_comes_with_its_help_after_the_values_older_games_read()
    {
        await using var server = await StartAsync(TestBanks.Taught);
        using var player = await server.NewPlayerAsync();

        var multiple = QuestionReply.Parse(QuestionTypes.Multiple, await player.GetQuestionAsync(QuestionTypes.Multiple));
        var code = QuestionReply.Parse(QuestionTypes.Print, await player.GetQuestionAsync(QuestionTypes.Print));

        Assert.Equal(("Which is a variable?", "$a", "Because."), (multiple.Question, multiple.RightAnswer, multiple.Explanation));
        // One line for each of the three wrong choices; the right one, $a, has its explanation
        // instead.
        Assert.Equal(["Not a.", "Not 1a.", "Not @a."], multiple.Feedback);
        Assert.Equal(("$a = 1;", "Think of qprint."), (code.RightAnswer, code.Hint));
        Assert.Empty(code.Accepted);
    }

    /// <summary>
    /// Reduces a reply to chapter and mark, so that tests on progress don't depend on the lesson
    /// texts.
    /// </summary>
    private static IEnumerable<(string Chapter, bool Current)> Marks(string reply) =>
        LessonsReply.Parse(reply).Lessons.Select(l => (l.Chapter, l.Current));

    /// <summary>
    /// Insisting on "Result saved" stops the test at the first answer the server doesn't accept,
    /// for instance one with the wrong chapter or type, instead of at a puzzling list of lessons
    /// later.
    /// </summary>
    private async Task AnswerRightAsync(GameClient player, long id, string chapter, string type)
    {
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", id, chapter, type));
    }

    /// <summary>
    /// The with expression copies the options and replaces two of them; the rest stay as
    /// RunningServer set them.
    /// </summary>
    private Task<RunningServer> StartAsync(string bank) =>
        RunningServer.StartAsync(Provider, options => options with { QuestionOrder = null, TimeProvider = time }, bank);

    public sealed class OnSqlite : LessonsTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : LessonsTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
