/*
 * Generates a whole school in memory as SQL value tuples and then inserts it in one transaction.
 * SeedAsync walks the players one by one, draws their answers in time order, and updates each
 * player's running figures alongside the totals per class and question that Count keeps. Nothing
 * is written until all players are done, so memory grows with the number of answers. The draws
 * come from one shared generator, so adding, removing or reordering a call to Next changes all the
 * data after it.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using Varnicle.Protocol;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.TeacherBench;

/// <summary>
/// Fills an empty, migrated database with a school: players, each with the same number of answers to questions of
/// the bank drawn by a fixed pseudo-random sequence (a wrong option chosen, or a line typed, with each wrong one), the
/// questions' progress and first right answers that go with them, and the teacher's summaries exactly as the answers' own writes
/// keep them; the first <see cref="ClassSize"/> players form one teacher's class.
/// </summary>
public static class ClassSeeder
{
    public const string ClassId = "benchclass";

    public const int ClassSize = 30;

    /// <summary>
    /// Bounds the length of one INSERT; 10,000 players with 100 answers make 1,000,000 answer rows,
    /// hence 2,000 statements.
    /// </summary>
    private const int RowsPerStatement = 500;

    public static async Task SeedAsync(DbConnection connection, QuestionCatalog catalog, int players, int answersPerPlayer)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(catalog);
        // The seed must not be zero, because xorshift would then return zero for ever.
        var state = 0x2545F4914F6CDD1DUL;
        ulong Next()
        {
            // xorshift64: the same school on every run.
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            return state;
        }

        var start = new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        List<string> playerRows = [], answerRows = [], latestRows = [], rightRows = [], statsRows = [], memberRows = [];
        // The four numbers are answers, players who tried, right first tries and players still
        // wrong, in the column order of question_stats below.
        var questions = new Dictionary<(string Class, long Id), long[]>();
        var wrongTexts = new Dictionary<(string Class, long Id, string Text), long>();
        void Count(string classId, long id, bool first, bool right, bool firstRight, string? wrong)
        {
            if (!questions.TryGetValue((classId, id), out var q))
            {
                questions[(classId, id)] = q = new long[4];
            }

            q[0]++;
            q[1] += first ? 1 : 0;
            q[2] += first && right ? 1 : 0;
            // Goes up when a player's first try is wrong and down when that player's first right
            // answer comes later. Wrong, wrong, right adds 1, 0 and -1, ending at 0; a wrong
            // answer after a right one changes nothing.
            q[3] += first && !right ? 1 : !first && firstRight ? -1 : 0;
            if (wrong is not null)
            {
                wrongTexts[(classId, id, wrong)] = wrongTexts.GetValueOrDefault((classId, id, wrong)) + 1;
            }
        }

        for (var p = 0; p < players; p++)
        {
            var key = string.Create(CultureInfo.InvariantCulture, $"pupil{p:00000}");
            // The first entry is shared by all players; the first 30 are counted a second time
            // under ClassId.
            string[] classes = p < ClassSize ? ["", ClassId] : [""];
            var latest = new Dictionary<long, (string Result, long At)>();
            var firstRight = new Dictionary<long, (CatalogQuestion Question, long At)>();
            var at = start + (p * 1000L);
            long right = 0, covered = 0, recent = 0, recentCount = 0, chapterAnswers = 0, weekMs = 0, last = 0;
            var chapter = string.Empty;
            for (var a = 0; a < answersPerPlayer; a++)
            {
                // The catalog must hold at least one question, or the remainder divides by zero.
                var question = catalog.Questions[(int)(Next() % (ulong)catalog.Questions.Count)];
                var isRight = Next() % 10 < 6;
                // Between 1 ms and ten minutes; never zero, so a player's answers have strictly
                // rising times.
                var gap = 1 + (long)(Next() % 600_000);
                at += gap;
                // Next runs here only for a wrong answer, so wrong answers use up one more draw
                // than right ones.
                var text = isRight ? question.Content.RightAnswer ?? "right" : WrongText(question, Next());
                var counted = isRight ? null : WrongAnswerTally.Counted(question, question.Type, text);
                answerRows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"('{key}', {question.Id}, {Text(question.Chapter)}, '{question.Type}', '{(isRight ? "qright" : "qwrong")}', {at}, {Text(text)})"));
                // Must be read before the next statement stores this question in latest.
                var first = !latest.ContainsKey(question.Id);
                latest[question.Id] = (isRight ? "qright" : "qwrong", at);
                // TryAdd keeps the earliest right answer and returns false for later ones, so a
                // question scores once per player.
                var isFirstRight = isRight && firstRight.TryAdd(question.Id, (question, at));
                foreach (var c in classes)
                {
                    Count(c, question.Id, first, isRight, isFirstRight, counted);
                }

                right += isRight ? 1 : 0;
                covered += isFirstRight && QuestionTypes.IsAskedByGame(question.Type) ? 1 : 0;
                // The first answer has no gap before it, and a pause of TaskGapMilliseconds or
                // more is not counted as working time.
                weekMs += a > 0 && gap < AnswerSummaries.TaskGapMilliseconds ? gap : 0;
                // Keeps the last five results as bits, newest lowest, 1 for wrong. Wrong, right,
                // wrong gives 1, 2, 5; after five wrong (31) a right one gives 62 % 32 = 30.
                recent = ((recent * 2) + (isRight ? 0 : 1)) % 32;
                // Tells how many of those bits are real answers, since a 0 bit could also mean
                // that none was given yet.
                recentCount = Math.Min(5, recentCount + 1);
                // Counts answers in the same chapter since the last newly solved question. It
                // compares with the previous answer's chapter, so it must run before chapter is
                // updated.
                chapterAnswers = isFirstRight ? 0 : chapter == question.Chapter ? chapterAnswers + 1 : 1;
                chapter = question.Chapter;
                last = at;
            }

            // The moment the score last rose; Max would throw on an empty collection, so a player
            // with no right answer gets the start time.
            var reachedAt = firstRight.Count == 0 ? start : firstRight.Values.Max(r => r.At);
            playerRows.Add(string.Create(CultureInfo.InvariantCulture,
                $"('{key}', '{key}', '', 'none', NULL, '2026-09-01', {start + p}, {firstRight.Count}, {reachedAt})"));
            latestRows.AddRange(latest.Select(l => string.Create(CultureInfo.InvariantCulture,
                $"('{key}', {l.Key}, '{l.Value.Result}', {l.Value.At}, {(firstRight.TryGetValue(l.Key, out var r) ? r.At.ToString(CultureInfo.InvariantCulture) : "NULL")})")));
            rightRows.AddRange(firstRight.Select(r => string.Create(CultureInfo.InvariantCulture,
                $"('{key}', {r.Key}, {Text(r.Value.Question.Chapter)}, '{r.Value.Question.Type}', {r.Value.At})")));
            if (answersPerPlayer > 0)
            {
                statsRows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"('{key}', {answersPerPlayer}, {right}, {covered}, {last}, {recent}, {recentCount}, {Text(chapter)}, {chapterAnswers}, {AnswerSummaries.WeekStart(last)}, {weekMs})"));
            }

            if (p < ClassSize)
            {
                memberRows.Add(string.Create(CultureInfo.InvariantCulture, $"('{ClassId}', '{key}', 'Pupil {p}', {start})"));
            }
        }

        // Each column list must match the order of the values in its tuples; change the two
        // together.
        var rows = new List<(string Table, List<string> Values)>
        {
            ("players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at)", playerRows),
            ("answers (player_key, question_id, chapter, question_type, result, answered_at, answer_text)", answerRows),
            ("question_progress (player_key, question_id, latest_result, latest_at, right_at)", latestRows),
            ("right_answers (player_key, question_id, chapter, question_type, answered_at)", rightRows),
            ("player_stats (player_key, answered, right_count, covered, last_answer_at, recent_results, recent_count, chapter, chapter_answers, week_start, week_ms)", statsRows),
            ("class_members (class_id, player_key, roster_name, added_at)", memberRows),
        };
        rows.Add(("question_stats (class_id, question_id, answers, players, first_try, still_wrong)",
            [.. questions.Select(q => string.Create(CultureInfo.InvariantCulture, $"('{q.Key.Class}', {q.Key.Id}, {q.Value[0]}, {q.Value[1]}, {q.Value[2]}, {q.Value[3]})"))]));
        rows.Add(("wrong_answers (class_id, question_id, answer_text, times)",
            [.. wrongTexts.Select(w => string.Create(CultureInfo.InvariantCulture, $"('{w.Key.Class}', {w.Key.Id}, {Text(w.Key.Text)}, {w.Value})"))]));
        rows.Add(("classes (class_id, owner_key, name, created_at)", [string.Create(CultureInfo.InvariantCulture, $"('{ClassId}', 'bench_teacher', '7B', {start})")]));

        // Leaving before the commit rolls everything back, so a failed insert leaves no partial
        // school.
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var (table, values) in rows)
        {
            await InsertAsync(connection, transaction, table, values);
        }

        await transaction.CommitAsync();
    }

    /// <summary>A wrong option of a multiple-choice question; else one of a few common slips, or now and then a line of its own.</summary>
    private static string WrongText(CatalogQuestion question, ulong draw)
    {
        if (question.Type == QuestionTypes.Multiple)
        {
            // Draws from indexes 0 to 2, so the question needs at least three answers.
            return question.Content.Answers[(int)(draw % 3)];
        }

        var code = question.Content.RightAnswer ?? "code";
        // Remainders 4 to 7, half of the draws, get a numbered line. Draw 5,004 leaves 4 and
        // appends " // 4", so a question collects many rare texts beside a few frequent slips.
        return (draw % 8) switch
        {
            0 => code.TrimEnd(';'),
            1 => code.Replace(" ", string.Empty, StringComparison.Ordinal),
            2 => code.ToUpperInvariant(),
            3 => code + ";",
            _ => code + " // " + (draw % 5000).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Makes an SQL literal by doubling single quotes: it's becomes 'it''s'.
    /// </summary>
    private static string Text(string value) => "'" + value.Replace("'", "''", StringComparison.Ordinal) + "'";

    private static async Task InsertAsync(DbConnection connection, DbTransaction transaction, string table, List<string> rows)
    {
        // 1,200 rows go out as 500, 500 and 200; an empty list sends no statement.
        for (var i = 0; i < rows.Count; i += RowsPerStatement)
        {
            var sql = new StringBuilder("INSERT INTO ").Append(table).Append(" VALUES ");
            sql.AppendJoin(", ", rows.Skip(i).Take(RowsPerStatement));
            await using var command = connection.CreateCommand();
            // Microsoft.Data.Sqlite refuses a command without the transaction that is open on its
            // connection.
            command.Transaction = transaction;
            command.CommandText = sql.ToString();
            await command.ExecuteNonQueryAsync();
        }
    }
}
