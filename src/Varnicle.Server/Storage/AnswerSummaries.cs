namespace Varnicle.Server.Storage;

/// <summary>
/// The teacher's summaries, brought up to date with each answer inside the answer's own write, so that the teacher's
/// pages read a row per player and per question instead of every answer: the player's totals, the last five results,
/// answers in the current chapter since the last new right one and time on task this week; per question and class
/// (class '' is every player) the answers, players, right at the first try and never right; and the wrong answers given.
/// </summary>
public static class AnswerSummaries
{
    /// <summary>Answers less than this apart count as time on task.</summary>
    public const long TaskGapMilliseconds = 5 * 60 * 1000;

    // The last five results as bits, the newest lowest, 1 for wrong. SET expressions read the row as it was.
    private const string UpdatePlayer = """
        INSERT INTO player_stats (player_key, answered, right_count, covered, last_answer_at, recent_results, recent_count, chapter, chapter_answers, week_start, week_ms)
        VALUES (@PlayerKey, 1, @RightStep, @CoveredStep, @AnsweredAt, @WrongBit, 1, @Chapter, @ChapterStep, @WeekStart, 0)
        ON CONFLICT (player_key) DO UPDATE SET
            answered = player_stats.answered + 1,
            right_count = player_stats.right_count + excluded.right_count,
            covered = player_stats.covered + excluded.covered,
            week_ms = CASE WHEN player_stats.week_start = excluded.week_start THEN player_stats.week_ms ELSE 0 END
                + CASE WHEN excluded.last_answer_at >= player_stats.last_answer_at AND excluded.last_answer_at - player_stats.last_answer_at < @TaskGap
                       THEN excluded.last_answer_at - player_stats.last_answer_at ELSE 0 END,
            week_start = excluded.week_start,
            last_answer_at = CASE WHEN excluded.last_answer_at > player_stats.last_answer_at THEN excluded.last_answer_at ELSE player_stats.last_answer_at END,
            recent_results = ((player_stats.recent_results * 2) + excluded.recent_results) % 32,
            recent_count = CASE WHEN player_stats.recent_count < 5 THEN player_stats.recent_count + 1 ELSE 5 END,
            chapter_answers = CASE WHEN excluded.chapter_answers = 0 THEN 0
                                   WHEN player_stats.chapter = excluded.chapter THEN player_stats.chapter_answers + 1 ELSE 1 END,
            chapter = excluded.chapter
        """;

    // Every class the player is in, and '' for all players.
    private const string ClassesOfPlayer = "SELECT '' AS class_id UNION ALL SELECT class_id FROM class_members WHERE player_key = @PlayerKey";

    private const string UpdateQuestion = $"""
        INSERT INTO question_stats (class_id, question_id, answers, players, first_try, still_wrong)
        SELECT c.class_id, @QuestionId, @Answers, @Players, @FirstTry, @StillWrong FROM ({ClassesOfPlayer}) c WHERE 1 = 1
        ON CONFLICT (class_id, question_id) DO UPDATE SET
            answers = question_stats.answers + excluded.answers,
            players = question_stats.players + excluded.players,
            first_try = question_stats.first_try + excluded.first_try,
            still_wrong = question_stats.still_wrong + excluded.still_wrong
        """;

    private const string CountWrongText = $"""
        INSERT INTO wrong_answers (class_id, question_id, answer_text, times)
        SELECT c.class_id, @QuestionId, @Text, @Times FROM ({ClassesOfPlayer}) c WHERE 1 = 1
        ON CONFLICT (class_id, question_id, answer_text) DO UPDATE SET times = wrong_answers.times + excluded.times
        """;

    private const string QuestionsOfPlayer = """
        SELECT a.question_id AS QuestionId, a.result AS Result, a.answer_text AS Text, a.answered_at AS AnsweredAt, a.question_type AS QuestionType
        FROM answers a WHERE a.player_key = @PlayerKey ORDER BY a.answered_at, a.question_id
        """;

    private const string ClassQuestion = """
        INSERT INTO question_stats (class_id, question_id, answers, players, first_try, still_wrong) VALUES (@ClassId, @QuestionId, @Answers, @Players, @FirstTry, @StillWrong)
        ON CONFLICT (class_id, question_id) DO UPDATE SET
            answers = question_stats.answers + excluded.answers,
            players = question_stats.players + excluded.players,
            first_try = question_stats.first_try + excluded.first_try,
            still_wrong = question_stats.still_wrong + excluded.still_wrong
        """;

    private const string ClassWrongText = """
        INSERT INTO wrong_answers (class_id, question_id, answer_text, times) VALUES (@ClassId, @QuestionId, @Text, @Times)
        ON CONFLICT (class_id, question_id, answer_text) DO UPDATE SET times = wrong_answers.times + excluded.times
        """;

    /// <summary>The start of the week (Monday 00:00 UTC) that <paramref name="at"/> falls in, in Unix milliseconds.</summary>
    public static long WeekStart(long at)
    {
        var day = DateTimeOffset.FromUnixTimeMilliseconds(at).UtcDateTime.Date;
        var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        return new DateTimeOffset(monday, TimeSpan.Zero).ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// Counts one answer. <paramref name="firstAnswer"/>: the player's first answer to this question;
    /// <paramref name="firstRight"/>: their first right one.
    /// </summary>
    public static async Task AddAsync(DatabaseLease lease, string playerKey, AnswerRecord answer, bool firstAnswer, bool firstRight, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(lease);
        ArgumentNullException.ThrowIfNull(answer);
        await lease.ExecuteAsync(UpdatePlayer, cancellationToken,
            ("@PlayerKey", playerKey), ("@RightStep", answer.Right ? 1L : 0L), ("@CoveredStep", firstRight && QuestionTypes.IsAskedByGame(answer.QuestionType) ? 1L : 0L),
            ("@AnsweredAt", answer.AnsweredAt), ("@WrongBit", answer.Right ? 0L : 1L), ("@Chapter", answer.Chapter), ("@ChapterStep", firstRight ? 0L : 1L),
            ("@WeekStart", WeekStart(answer.AnsweredAt)), ("@TaskGap", TaskGapMilliseconds)).ConfigureAwait(false);
        var (players, firstTry, stillWrong) = (firstAnswer, answer.Right) switch
        {
            (true, true) => (1L, 1L, 0L),
            (true, false) => (1L, 0L, 1L),
            // A first right answer after wrong ones: the player is no longer "never right".
            _ => (0L, 0L, firstRight ? -1L : 0L),
        };
        await lease.ExecuteAsync(UpdateQuestion, cancellationToken,
            ("@PlayerKey", playerKey), ("@QuestionId", answer.QuestionId), ("@Answers", 1L), ("@Players", players), ("@FirstTry", firstTry), ("@StillWrong", stillWrong)).ConfigureAwait(false);
        if (answer.CountedWrongText is { } text)
        {
            await lease.ExecuteAsync(CountWrongText, cancellationToken,
                ("@PlayerKey", playerKey), ("@QuestionId", answer.QuestionId), ("@Text", text), ("@Times", 1L)).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Adds (<paramref name="sign"/> 1) or takes away (-1) everything a player's answers so far add to a class's
    /// question summaries: when the player joins or leaves the class. <paramref name="countedWrongText"/> says which
    /// wrong text of an answer the tally counts, as it did when the answer arrived.
    /// </summary>
    public static async Task AddPlayerToClassAsync(DatabaseLease lease, string classId, string playerKey, int sign, Func<long, string, string?, string?> countedWrongText, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(lease);
        ArgumentNullException.ThrowIfNull(countedWrongText);
        var answers = await lease.QueryAsync<PastAnswer>(QuestionsOfPlayer, cancellationToken, ("@PlayerKey", playerKey)).ConfigureAwait(false);
        foreach (var question in answers.GroupBy(a => a.QuestionId))
        {
            var first = question.First();
            var everRight = question.Any(a => a.Result == "qright");
            await lease.ExecuteAsync(ClassQuestion, cancellationToken,
                ("@ClassId", classId), ("@QuestionId", question.Key), ("@Answers", (long)sign * question.Count()), ("@Players", (long)sign),
                ("@FirstTry", first.Result == "qright" ? (long)sign : 0L), ("@StillWrong", everRight ? 0L : sign)).ConfigureAwait(false);
            foreach (var wrong in question.Where(a => a.Result != "qright")
                         .Select(a => countedWrongText(a.QuestionId, a.QuestionType, a.Text)).OfType<string>().GroupBy(t => t, StringComparer.Ordinal))
            {
                await lease.ExecuteAsync(ClassWrongText, cancellationToken,
                    ("@ClassId", classId), ("@QuestionId", question.Key), ("@Text", wrong.Key), ("@Times", (long)sign * wrong.Count())).ConfigureAwait(false);
            }
        }
    }

    private sealed class PastAnswer
    {
        public long QuestionId { get; init; }

        public string Result { get; init; } = string.Empty;

        public string? Text { get; init; }

        public long AnsweredAt { get; init; }

        public string QuestionType { get; init; } = string.Empty;
    }
}
