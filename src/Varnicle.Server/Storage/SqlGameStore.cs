using System.Data.Common;
using Dapper;

namespace Varnicle.Server.Storage;

/// <summary>
/// The store in plain SQL that SQLite and PostgreSQL both run as written. Every change that must
/// not be lost or half-done is one statement or one transaction, and those that race (two sign-ups
/// of one name, two first right answers) are settled by the primary keys, not by reading first.
/// </summary>
public sealed class SqlGameStore(DatabaseConnector database) : IGameStore
{
    private const string RankingOrder = "score DESC, score_reached_at ASC, created_at ASC, name_key ASC";

    public Task<bool> CreatePlayerAsync(NewPlayer player, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        return database.WriteAsync(async (connection, transaction) =>
        {
            var created = await connection.ExecuteAsync(Command(
                """
                INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at)
                VALUES (@NameKey, @Name, @Email, @PasswordHash, @Age, @Registered, @CreatedAt, 0, @CreatedAt)
                ON CONFLICT (name_key) DO NOTHING
                """, player, transaction, cancellationToken)).ConfigureAwait(false);
            return created == 1;
        }, cancellationToken);
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string nameKey, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<StoredPlayer>(Command(
            "SELECT name_key AS NameKey, name AS Name, password_hash AS PasswordHash, score AS Score FROM players WHERE name_key = @nameKey",
            new { nameKey }, null, cancellationToken)).ConfigureAwait(false);
    }

    public Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken cancellationToken)
    {
        return database.WriteAsync((connection, transaction) => connection.ExecuteAsync(Command(
            "UPDATE players SET password_hash = @passwordHash WHERE name_key = @nameKey",
            new { nameKey, passwordHash }, transaction, cancellationToken)), cancellationToken);
    }

    public Task StartSessionAsync(NewSession session, string? replacedTokenHash, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        return database.WriteAsync(async (connection, transaction) =>
        {
            if (replacedTokenHash is not null)
            {
                await connection.ExecuteAsync(Command(
                    "DELETE FROM sessions WHERE token_hash = @replacedTokenHash",
                    new { replacedTokenHash }, transaction, cancellationToken)).ConfigureAwait(false);
            }

            await connection.ExecuteAsync(Command(
                "DELETE FROM sessions WHERE player_key = @PlayerKey AND expires_at <= @CreatedAt",
                session, transaction, cancellationToken)).ConfigureAwait(false);
            return await connection.ExecuteAsync(Command(
                "INSERT INTO sessions (token_hash, player_key, created_at, expires_at) VALUES (@TokenHash, @PlayerKey, @CreatedAt, @ExpiresAt)",
                session, transaction, cancellationToken)).ConfigureAwait(false);
        }, cancellationToken);
    }

    public async Task<SessionPlayer?> FindSessionAsync(string tokenHash, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<SessionPlayer>(Command(
            """
            SELECT s.player_key AS PlayerKey, p.name AS Name, s.expires_at AS ExpiresAt
            FROM sessions s JOIN players p ON p.name_key = s.player_key
            WHERE s.token_hash = @tokenHash AND s.expires_at > @now
            """, new { tokenHash, now }, null, cancellationToken)).ConfigureAwait(false);
    }

    public Task ExtendSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken)
    {
        return database.WriteAsync((connection, transaction) => connection.ExecuteAsync(Command(
            "UPDATE sessions SET expires_at = @expiresAt WHERE token_hash = @tokenHash AND expires_at < @expiresAt",
            new { tokenHash, expiresAt }, transaction, cancellationToken)), cancellationToken);
    }

    public Task<bool> EndSessionAsync(string tokenHash, long now, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async (connection, transaction) =>
        {
            var live = await connection.ExecuteAsync(Command(
                "DELETE FROM sessions WHERE token_hash = @tokenHash AND expires_at > @now",
                new { tokenHash, now }, transaction, cancellationToken)).ConfigureAwait(false);
            if (live == 0)
            {
                await connection.ExecuteAsync(Command(
                    "DELETE FROM sessions WHERE token_hash = @tokenHash", new { tokenHash }, transaction, cancellationToken)).ConfigureAwait(false);
            }

            return live == 1;
        }, cancellationToken);
    }

    public Task SaveMoodAsync(string playerKey, int npc, int mood, CancellationToken cancellationToken)
    {
        return database.WriteAsync((connection, transaction) => connection.ExecuteAsync(Command(
            """
            INSERT INTO moods (player_key, npc, mood, max_mood) VALUES (@playerKey, @npc, @mood, @mood)
            ON CONFLICT (player_key, npc) DO UPDATE SET
                mood = excluded.mood,
                max_mood = CASE WHEN excluded.mood > moods.max_mood THEN excluded.mood ELSE moods.max_mood END
            """, new { playerKey, npc = (long)npc, mood = (long)mood }, transaction, cancellationToken)), cancellationToken);
    }

    public async Task<IReadOnlyList<StoredMood>> GetMoodsAsync(string playerKey, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var moods = await connection.QueryAsync<StoredMood>(Command(
            "SELECT npc AS Npc, mood AS Mood, max_mood AS MaxMood FROM moods WHERE player_key = @playerKey",
            new { playerKey }, null, cancellationToken)).ConfigureAwait(false);
        return moods.AsList();
    }

    public Task<bool> RecordAnswerAsync(AnswerRecord answer, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var row = new
        {
            answer.PlayerKey,
            answer.QuestionId,
            answer.Chapter,
            answer.QuestionType,
            Result = answer.Right ? "qright" : "qwrong",
            answer.AnsweredAt,
        };
        return database.WriteAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync(Command(
                """
                INSERT INTO answers (player_key, question_id, chapter, question_type, result, answered_at)
                VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @Result, @AnsweredAt)
                """, row, transaction, cancellationToken)).ConfigureAwait(false);
            await connection.ExecuteAsync(Command(
                """
                INSERT INTO latest_answers (player_key, question_id, result, answered_at)
                VALUES (@PlayerKey, @QuestionId, @Result, @AnsweredAt)
                ON CONFLICT (player_key, question_id) DO UPDATE SET result = excluded.result, answered_at = excluded.answered_at
                WHERE excluded.answered_at >= latest_answers.answered_at
                """, row, transaction, cancellationToken)).ConfigureAwait(false);
            if (!answer.Right)
            {
                return false;
            }

            // The key decides which report is the first right one, even when two arrive at once.
            var first = await connection.ExecuteAsync(Command(
                """
                INSERT INTO right_answers (player_key, question_id, chapter, question_type, answered_at)
                VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @AnsweredAt)
                ON CONFLICT (player_key, question_id) DO NOTHING
                """, row, transaction, cancellationToken)).ConfigureAwait(false);
            if (first == 0)
            {
                return false;
            }

            await connection.ExecuteAsync(Command(
                "UPDATE players SET score = score + 1, score_reached_at = @AnsweredAt WHERE name_key = @PlayerKey",
                row, transaction, cancellationToken)).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    public async Task<IReadOnlyList<QuestionProgress>> GetProgressAsync(string playerKey, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var progress = await connection.QueryAsync<QuestionProgress>(Command(
            """
            SELECT l.question_id AS QuestionId, l.result AS LatestResult, r.question_id AS RightQuestionId
            FROM latest_answers l
            LEFT JOIN right_answers r ON r.player_key = l.player_key AND r.question_id = l.question_id
            WHERE l.player_key = @playerKey
            """, new { playerKey }, null, cancellationToken)).ConfigureAwait(false);
        return progress.AsList();
    }

    public async Task<IReadOnlyList<RightAnswer>> GetRightAnswersAsync(string playerKey, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var rights = await connection.QueryAsync<RightAnswer>(Command(
            "SELECT question_id AS QuestionId, chapter AS Chapter FROM right_answers WHERE player_key = @playerKey",
            new { playerKey }, null, cancellationToken)).ConfigureAwait(false);
        return rights.AsList();
    }

    public async Task<Placing?> GetPlacingAsync(string playerKey, int top, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var standing = await connection.QuerySingleOrDefaultAsync<PlayerStanding>(Command(
            "SELECT score AS Score, score_reached_at AS ScoreReachedAt, created_at AS CreatedAt FROM players WHERE name_key = @playerKey",
            new { playerKey }, null, cancellationToken)).ConfigureAwait(false);
        if (standing is null)
        {
            return null;
        }

        // Players ahead: a higher score, or the same score reached earlier (then earlier sign-up, then name).
        var ahead = await connection.ExecuteScalarAsync<long>(Command(
            """
            SELECT COUNT(*) FROM players
            WHERE score > @Score
               OR (score = @Score AND score_reached_at < @ScoreReachedAt)
               OR (score = @Score AND score_reached_at = @ScoreReachedAt AND created_at < @CreatedAt)
               OR (score = @Score AND score_reached_at = @ScoreReachedAt AND created_at = @CreatedAt AND name_key < @playerKey)
            """, new { standing.Score, standing.ScoreReachedAt, standing.CreatedAt, playerKey }, null, cancellationToken)).ConfigureAwait(false);
        var best = await connection.QueryAsync<RankedPlayer>(Command(
            $"SELECT name AS Name, score AS Score FROM players ORDER BY {RankingOrder} LIMIT @top",
            new { top = (long)top }, null, cancellationToken)).ConfigureAwait(false);
        return new Placing(standing.Score, ahead + 1, best.AsList());
    }

    private static CommandDefinition Command(string sql, object? parameters, DbTransaction? transaction, CancellationToken cancellationToken) =>
        new(sql, parameters, transaction, cancellationToken: cancellationToken);
}
