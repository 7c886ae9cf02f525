using System.Data.Common;
using System.Globalization;
using System.Text;
using Varnicle.Server.QuestionBank;

namespace Varnicle.TeacherBench;

/// <summary>
/// Fills an empty, migrated database with a class: players, each with the same number of answers to questions of
/// the bank drawn by a fixed pseudo-random sequence, and the latest and first right answers that go with them.
/// </summary>
public static class ClassSeeder
{
    private const int RowsPerStatement = 500;

    public static async Task SeedAsync(DbConnection connection, QuestionCatalog catalog, int players, int answersPerPlayer)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(catalog);
        var state = 0x2545F4914F6CDD1DUL;
        ulong Next()
        {
            // xorshift64: the same class on every run.
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            return state;
        }

        var start = new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var playerRows = new List<string>();
        var answerRows = new List<string>();
        var latestRows = new List<string>();
        var rightRows = new List<string>();
        for (var p = 0; p < players; p++)
        {
            var key = string.Create(CultureInfo.InvariantCulture, $"pupil{p:0000}");
            var latest = new Dictionary<long, (string Result, long At)>();
            var firstRight = new Dictionary<long, (CatalogQuestion Question, long At)>();
            var at = start + (p * 1000L);
            for (var a = 0; a < answersPerPlayer; a++)
            {
                var question = catalog.Questions[(int)(Next() % (ulong)catalog.Questions.Count)];
                var result = Next() % 10 < 6 ? "qright" : "qwrong";
                at += 1 + (long)(Next() % 60_000);
                answerRows.Add(string.Create(CultureInfo.InvariantCulture, $"('{key}', {question.Id}, {Text(question.Chapter)}, '{question.Type}', '{result}', {at})"));
                latest[question.Id] = (result, at);
                if (result == "qright")
                {
                    firstRight.TryAdd(question.Id, (question, at));
                }
            }

            var reachedAt = firstRight.Count == 0 ? start : firstRight.Values.Max(r => r.At);
            playerRows.Add(string.Create(CultureInfo.InvariantCulture,
                $"('{key}', '{key}', 'pupil@school.example', 'none', NULL, '01/09/2026', {start + p}, {firstRight.Count}, {reachedAt})"));
            latestRows.AddRange(latest.Select(l => string.Create(CultureInfo.InvariantCulture,
                $"('{key}', {l.Key}, '{l.Value.Result}', {l.Value.At}, {(firstRight.TryGetValue(l.Key, out var right) ? right.At.ToString(CultureInfo.InvariantCulture) : "NULL")})")));
            rightRows.AddRange(firstRight.Select(r => string.Create(CultureInfo.InvariantCulture,
                $"('{key}', {r.Key}, {Text(r.Value.Question.Chapter)}, '{r.Value.Question.Type}', {r.Value.At})")));
        }

        await using var transaction = await connection.BeginTransactionAsync();
        await InsertAsync(connection, transaction, "players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at)", playerRows);
        await InsertAsync(connection, transaction, "answers (player_key, question_id, chapter, question_type, result, answered_at)", answerRows);
        await InsertAsync(connection, transaction, "question_progress (player_key, question_id, latest_result, latest_at, right_at)", latestRows);
        await InsertAsync(connection, transaction, "right_answers (player_key, question_id, chapter, question_type, answered_at)", rightRows);
        await transaction.CommitAsync();
    }

    private static string Text(string value) => "'" + value.Replace("'", "''", StringComparison.Ordinal) + "'";

    private static async Task InsertAsync(DbConnection connection, DbTransaction transaction, string table, List<string> rows)
    {
        for (var i = 0; i < rows.Count; i += RowsPerStatement)
        {
            var sql = new StringBuilder("INSERT INTO ").Append(table).Append(" VALUES ");
            sql.AppendJoin(", ", rows.Skip(i).Take(RowsPerStatement));
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql.ToString();
            await command.ExecuteNonQueryAsync();
        }
    }
}
