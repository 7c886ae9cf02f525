namespace Varnicle.Server.Storage;

/// <summary>
/// The store in plain SQL that SQLite and PostgreSQL both run as written. Each script's work is one
/// command that finds the session itself, so a request costs one trip to the database. Where writes
/// take turns (SQLite), a change instead checks the session on a reader first and queues only the
/// change, keeping the writer's turn short. Changes that race (two sign-ups of one name, two first
/// right answers) are settled by primary keys, not by reading first.
/// </summary>
public sealed class SqlGameStore(DatabaseConnector database) : IGameStore
{
    private const string SessionColumns = "s.player_key AS PlayerKey, p.name AS Name, s.expires_at AS ExpiresAt";

    private const string LiveSession = "FROM sessions s JOIN players p ON p.name_key = s.player_key WHERE s.token_hash = @TokenHash AND s.expires_at > @Now";

    private const string FindLiveSession = "SELECT " + SessionColumns + " " + LiveSession;

    private const string CreatePlayer = """
        INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at)
        VALUES (@NameKey, @Name, @Email, @PasswordHash, @Age, @Registered, @CreatedAt, 0, @CreatedAt)
        ON CONFLICT (name_key) DO NOTHING
        """;

    private const string FindPlayer = "SELECT name_key AS NameKey, name AS Name, password_hash AS PasswordHash, score AS Score FROM players WHERE name_key = @NameKey";

    private const string UpdatePasswordHash = "UPDATE players SET password_hash = @PasswordHash WHERE name_key = @NameKey";

    /// <summary>A player keeps this many sessions (devices, browsers); logging in once more ends the oldest.</summary>
    public const int SessionsPerPlayer = 10;

    private const string StartSession = """
        DELETE FROM sessions WHERE token_hash = @ReplacedTokenHash;
        DELETE FROM sessions WHERE player_key = @PlayerKey AND expires_at <= @CreatedAt;
        DELETE FROM sessions WHERE player_key = @PlayerKey AND token_hash NOT IN
            (SELECT token_hash FROM sessions WHERE player_key = @PlayerKey ORDER BY created_at DESC, token_hash DESC LIMIT 9);
        INSERT INTO sessions (token_hash, player_key, created_at, expires_at) VALUES (@TokenHash, @PlayerKey, @CreatedAt, @ExpiresAt);
        """;

    private const string ExtendSession = "UPDATE sessions SET expires_at = @ExpiresAt WHERE token_hash = @TokenHash AND expires_at < @ExpiresAt";

    private const string DeleteSession = "DELETE FROM sessions WHERE token_hash = @TokenHash";

    // The mood changes only through the named player's live session; the row it returns carries the
    // session's expiry, and no row means a refusal, whose reason is looked up apart.
    private const string SaveMood = $"""
        INSERT INTO moods (player_key, npc, mood, max_mood)
        SELECT s.player_key, @Npc, @Mood, @Mood {LiveSession} AND p.name = @Name
        ON CONFLICT (player_key, npc) DO UPDATE SET
            mood = excluded.mood,
            max_mood = CASE WHEN excluded.mood > moods.max_mood THEN excluded.mood ELSE moods.max_mood END
        RETURNING player_key, (SELECT expires_at FROM sessions WHERE token_hash = @TokenHash)
        """;

    private const string SaveMoodOfPlayer = """
        INSERT INTO moods (player_key, npc, mood, max_mood) VALUES (@PlayerKey, @Npc, @Mood, @Mood)
        ON CONFLICT (player_key, npc) DO UPDATE SET
            mood = excluded.mood,
            max_mood = CASE WHEN excluded.mood > moods.max_mood THEN excluded.mood ELSE moods.max_mood END
        """;

    private const string GetMoods = $"""
        SELECT {SessionColumns}, m.npc AS Number, m.mood AS Value, m.max_mood AS Other
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN moods m ON m.player_key = s.player_key
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    private const string RecordAnswer = """
        INSERT INTO answers (player_key, question_id, chapter, question_type, result, answered_at)
        VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @Result, @AnsweredAt);
        INSERT INTO latest_answers (player_key, question_id, result, answered_at)
        VALUES (@PlayerKey, @QuestionId, @Result, @AnsweredAt)
        ON CONFLICT (player_key, question_id) DO UPDATE SET result = excluded.result, answered_at = excluded.answered_at
        WHERE excluded.answered_at >= latest_answers.answered_at;
        """;

    // The key decides which report is the first right one, even when two arrive at once.
    private const string RecordFirstRight = """
        INSERT INTO right_answers (player_key, question_id, chapter, question_type, answered_at)
        VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @AnsweredAt)
        ON CONFLICT (player_key, question_id) DO NOTHING
        """;

    private const string AddPoint = "UPDATE players SET score = score + 1, score_reached_at = @AnsweredAt WHERE name_key = @PlayerKey";

    private const string GetProgress = $"""
        SELECT {SessionColumns}, l.question_id AS Number, r.question_id AS Value, l.answered_at AS Other, l.result AS Text
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN latest_answers l ON l.player_key = s.player_key
        LEFT JOIN right_answers r ON r.player_key = l.player_key AND r.question_id = l.question_id
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    private const string GetRightAnswers = $"""
        SELECT {SessionColumns}, r.question_id AS Number, r.chapter AS Text
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN right_answers r ON r.player_key = s.player_key
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    private const string GetStanding = "SELECT score AS Score, score_reached_at AS ScoreReachedAt, created_at AS CreatedAt FROM players WHERE name_key = @PlayerKey";

    // Players ahead: a higher score, or the same score reached earlier (then earlier sign-up, then name).
    private const string CountAhead = """
        SELECT COUNT(*) FROM players
        WHERE score > @Score
           OR (score = @Score AND score_reached_at < @ScoreReachedAt)
           OR (score = @Score AND score_reached_at = @ScoreReachedAt AND created_at < @CreatedAt)
           OR (score = @Score AND score_reached_at = @ScoreReachedAt AND created_at = @CreatedAt AND name_key < @PlayerKey)
        """;

    private const string AddSecret = "INSERT INTO server_secrets (name, value) VALUES (@Name, @Value) ON CONFLICT (name) DO NOTHING";

    private const string GetSecret = "SELECT value FROM server_secrets WHERE name = @Name";

    private const string GetBest = "SELECT name AS Name, score AS Score FROM players ORDER BY score DESC, score_reached_at ASC, created_at ASC, name_key ASC LIMIT @Top";

    public Task<string> GetOrAddSecretAsync(string name, string candidate, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync(AddSecret, cancellationToken, ("@Name", name), ("@Value", candidate)).ConfigureAwait(false);
            return (await lease.ExecuteScalarAsync<string>(GetSecret, cancellationToken, ("@Name", name)).ConfigureAwait(false))!;
        }, cancellationToken);
    }

    public Task<bool> CreatePlayerAsync(NewPlayer player, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        return database.WriteAsync(async lease => 1 == await lease.ExecuteAsync(CreatePlayer, cancellationToken,
            ("@NameKey", player.NameKey), ("@Name", player.Name), ("@Email", player.Email), ("@PasswordHash", player.PasswordHash),
            ("@Age", player.Age), ("@Registered", player.Registered), ("@CreatedAt", player.CreatedAt)).ConfigureAwait(false),
            cancellationToken, singleCommand: true);
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string nameKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QuerySingleOrDefaultAsync<StoredPlayer>(FindPlayer, cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false);
    }

    public Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken cancellationToken)
    {
        return database.WriteAsync(lease => lease.ExecuteAsync(UpdatePasswordHash, cancellationToken, ("@NameKey", nameKey), ("@PasswordHash", passwordHash)),
            cancellationToken, singleCommand: true);
    }

    public Task StartSessionAsync(NewSession session, string? replacedTokenHash, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        return database.WriteAsync(lease => lease.ExecuteAsync(StartSession, cancellationToken,
            ("@ReplacedTokenHash", replacedTokenHash ?? string.Empty), ("@PlayerKey", session.PlayerKey), ("@CreatedAt", session.CreatedAt),
            ("@TokenHash", session.TokenHash), ("@ExpiresAt", session.ExpiresAt)), cancellationToken, singleCommand: true);
    }

    public async Task<SessionPlayer?> FindSessionAsync(SessionKey key, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
    }

    public Task ExtendSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken)
    {
        return database.WriteAsync(lease => lease.ExecuteAsync(ExtendSession, cancellationToken, ("@TokenHash", tokenHash), ("@ExpiresAt", expiresAt)),
            cancellationToken, singleCommand: true);
    }

    public Task<bool> EndSessionAsync(SessionKey key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        return database.WriteAsync(async lease =>
        {
            var live = await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
            await lease.ExecuteAsync(DeleteSession, cancellationToken, ("@TokenHash", key.TokenHash)).ConfigureAwait(false);
            return live is not null;
        }, cancellationToken);
    }

    public async Task<SessionPlayer?> SaveMoodAsync(SessionKey key, string name, int npc, int mood, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (database.WritesTakeTurns)
        {
            // Check the session on a reader, in parallel with others, and queue only the change.
            var session = await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
            if (session is null || session.Name != name)
            {
                return session;
            }

            await database.WriteAsync(lease => lease.ExecuteAsync(SaveMoodOfPlayer, cancellationToken,
                ("@PlayerKey", session.PlayerKey), ("@Npc", (long)npc), ("@Mood", (long)mood)), cancellationToken, singleCommand: true).ConfigureAwait(false);
            return session;
        }

        var saved = await database.WriteAsync(lease => lease.QueryFirstAsync(SaveMood, r => new SessionPlayer(r.GetString(0), name, r.GetInt64(1)), cancellationToken,
            ("@TokenHash", key.TokenHash), ("@Now", key.Now), ("@Name", name), ("@Npc", (long)npc), ("@Mood", (long)mood)),
            cancellationToken, singleCommand: true).ConfigureAwait(false);
        return saved ?? await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionData<IReadOnlyList<StoredMood>>> GetMoodsAsync(SessionKey key, CancellationToken cancellationToken)
    {
        var rows = await ReadSessionRowsAsync(GetMoods, key, cancellationToken).ConfigureAwait(false);
        return Collect<StoredMood>(rows, r => r.Number is { } npc ? new StoredMood(npc, r.Value!.Value, r.Other!.Value) : null);
    }

    public async Task<SessionPlayer?> RecordAnswerAsync(SessionKey key, string name, AnswerRecord answer, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (database.WritesTakeTurns)
        {
            // Check the session on a reader, in parallel with others, and queue only the change.
            var session = await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
            if (session is not null && session.Name == name)
            {
                await database.WriteAsync(lease => WriteAnswerAsync(lease, session.PlayerKey, answer, cancellationToken), cancellationToken).ConfigureAwait(false);
            }

            return session;
        }

        return await database.WriteAsync(async lease =>
        {
            var session = await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
            if (session is not null && session.Name == name)
            {
                await WriteAnswerAsync(lease, session.PlayerKey, answer, cancellationToken).ConfigureAwait(false);
            }

            return session;
        }, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionData<IReadOnlyList<QuestionProgress>>> GetProgressAsync(SessionKey key, CancellationToken cancellationToken)
    {
        var rows = await ReadSessionRowsAsync(GetProgress, key, cancellationToken).ConfigureAwait(false);
        return Collect<QuestionProgress>(rows, r => r.Number is { } id ? new QuestionProgress(id, r.Text!, r.Value, r.Other ?? 0) : null);
    }

    public async Task<SessionData<IReadOnlyList<RightAnswer>>> GetRightAnswersAsync(SessionKey key, CancellationToken cancellationToken)
    {
        var rows = await ReadSessionRowsAsync(GetRightAnswers, key, cancellationToken).ConfigureAwait(false);
        return Collect<RightAnswer>(rows, r => r.Number is { } id ? new RightAnswer(id, r.Text!) : null);
    }

    public async Task<SessionData<Placing?>> GetPlacingAsync(SessionKey key, int top, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        if (await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false) is not { } session)
        {
            return new SessionData<Placing?>(null, null);
        }

        var standing = (await lease.QuerySingleOrDefaultAsync<PlayerStanding>(GetStanding, cancellationToken, ("@PlayerKey", session.PlayerKey)).ConfigureAwait(false))!;
        var ahead = await lease.ExecuteScalarAsync<long>(CountAhead, cancellationToken,
            ("@Score", standing.Score), ("@ScoreReachedAt", standing.ScoreReachedAt), ("@CreatedAt", standing.CreatedAt), ("@PlayerKey", session.PlayerKey)).ConfigureAwait(false);
        var best = await lease.QueryAsync<RankedPlayer>(GetBest, cancellationToken, ("@Top", (long)top)).ConfigureAwait(false);
        return new SessionData<Placing?>(session, new Placing(standing.Score, ahead + 1, best));
    }

    /// <summary>Logs the answer, keeps the latest result per question, and on a first right answer adds a point.</summary>
    private static async Task<bool> WriteAnswerAsync(DatabaseLease lease, string playerKey, AnswerRecord answer, CancellationToken cancellationToken)
    {
        (string, object?)[] row =
        [
            ("@PlayerKey", playerKey), ("@QuestionId", answer.QuestionId), ("@Chapter", answer.Chapter),
            ("@QuestionType", answer.QuestionType), ("@Result", ResultCodes.Of(answer.Right)), ("@AnsweredAt", answer.AnsweredAt),
        ];
        await lease.ExecuteAsync(RecordAnswer, cancellationToken, row).ConfigureAwait(false);
        if (!answer.Right || await lease.ExecuteAsync(RecordFirstRight, cancellationToken, row).ConfigureAwait(false) != 1)
        {
            return false;
        }

        await lease.ExecuteAsync(AddPoint, cancellationToken, row).ConfigureAwait(false);
        return true;
    }

    private static Task<SessionPlayer?> FindSessionAsync(DatabaseLease lease, SessionKey key, CancellationToken cancellationToken) =>
        lease.QueryFirstAsync(FindLiveSession, r => new SessionPlayer(r.GetString(0), r.GetString(1), r.GetInt64(2)), cancellationToken,
            ("@TokenHash", key.TokenHash), ("@Now", key.Now));

    private static SessionData<IReadOnlyList<T>> Collect<T>(List<SessionRow> rows, Func<SessionRow, T?> data)
        where T : class
    {
        if (rows.Count == 0)
        {
            return new SessionData<IReadOnlyList<T>>(null, []);
        }

        return new SessionData<IReadOnlyList<T>>(rows[0].ToSession(), [.. rows.Select(data).OfType<T>()]);
    }

    private async Task<List<SessionRow>> ReadSessionRowsAsync(string sql, SessionKey key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QueryAsync<SessionRow>(sql, cancellationToken, ("@TokenHash", key.TokenHash), ("@Now", key.Now)).ConfigureAwait(false);
    }
}
