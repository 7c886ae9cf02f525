/*
 * Keeps players, sessions, moods, answers, scores and server secrets in SQL tables, with the
 * statements as constants and the methods binding their parameters. Reads borrow a lease from the
 * DatabaseConnector, while changes are handed to its WriteAsync as delegates. Calls made for a
 * session match its token hash and expiry in SQL, and those that also take a name change nothing
 * unless it is the session's player. Two copies live in memory beside the tables: the leaderboard,
 * and the connector's PlayerCache where there is one. They learn of new data after the write, so
 * they do not show a change that was rolled back.
 */
namespace Varnicle.Server.Storage;

/// <summary>
/// The store in plain SQL that SQLite and PostgreSQL both run as written. Each script's work is one
/// command that finds the session itself, so a request costs one trip to the database. Where writes
/// take turns (SQLite), a change instead checks the session on a reader first and queues only the
/// change, keeping the writer's turn short. Changes that race (two sign-ups of one name, two first
/// right answers) are settled by primary keys, not by reading first.
/// </summary>
public sealed class SqlGameStore(DatabaseConnector database, TimeProvider time) : IGameStore
{
    /// <summary>The wrong results one question ticket may count (besides its one right result).</summary>
    public const int WrongResultsPerTicket = 3;

    // How often the tickets past their lifetime are deleted (by whichever write comes first after this long).
    private static readonly long ForgetTicketsEvery = (long)TimeSpan.FromMinutes(10).TotalMilliseconds;

    /// <summary>
    /// Filled from two sides: Set after a sign-up or an earned point, and ReadStandingsAsync, which
    /// GetPlacingAsync passes along for reading all players.
    /// </summary>
    private readonly Leaderboard leaderboard = new(time);

    // The statements that change sessions or progress, each followed by the announcement of its change where servers announce changes.
    private readonly string startSession = Announced(database, StartSession);
    /// <summary>
    /// Used only once a live session was found, because the announcement needs its player's key;
    /// EndSessionAsync runs the plain DeleteSession otherwise.
    /// </summary>
    private readonly string deleteLiveSession = Announced(database, DeleteSession);
    /// <summary>
    /// The announcement rides on the log insert, whose count of changed rows is not looked at.
    /// RecordFirstAnswer and RecordFirstRight decide by that count, so they stay single statements.
    /// </summary>
    private readonly string recordAnswer = Announced(database, RecordAnswer);

    /// <summary>
    /// The time in milliseconds from which the next cleanup may run. It starts at 0, so the first
    /// answer after a start takes the turn. Answers run side by side, so it is read and changed
    /// through Interlocked only.
    /// </summary>
    private long nextTicketCleanup;

    /// <summary>
    /// FindSessionAsync reads these three by position and SessionRow takes them by alias, so
    /// neither the order nor the aliases can change alone.
    /// </summary>
    private const string SessionColumns = "s.player_key AS PlayerKey, p.name AS Name, s.expires_at AS ExpiresAt";

    /// <summary>
    /// The expiry itself is already too late: a session with expires_at 5000 is live at 4999 and
    /// gone at 5000. StartSession deletes by the same boundary.
    /// </summary>
    private const string LiveSession = "FROM sessions s JOIN players p ON p.name_key = s.player_key WHERE s.token_hash = @TokenHash AND s.expires_at > @Now";

    private const string FindLiveSession = "SELECT " + SessionColumns + " " + LiveSession;

    /// <summary>
    /// A taken name_key changes no row instead of raising an error, and CreatePlayerAsync tells the
    /// two cases apart by the count. The score's time starts as the sign-up time, so it has a value
    /// before the first point.
    /// </summary>
    private const string CreatePlayer = """
        INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at)
        VALUES (@NameKey, @Name, @Email, @PasswordHash, @Age, @Registered, @CreatedAt, 0, @CreatedAt)
        ON CONFLICT (name_key) DO NOTHING
        """;

    private const string FindPlayer = "SELECT name_key AS NameKey, name AS Name, password_hash AS PasswordHash, score AS Score FROM players WHERE name_key = @NameKey";

    private const string UpdatePasswordHash = "UPDATE players SET password_hash = @PasswordHash WHERE name_key = @NameKey";

    /// <summary>A player keeps this many sessions (devices, browsers); logging in once more ends the oldest.</summary>
    public const int SessionsPerPlayer = 10;

    /// <summary>
    /// The order matters: the replaced and expired sessions go first, so they take no place among
    /// the nine kept, and the insert comes last and makes ten. The 9 is SessionsPerPlayer - 1
    /// written out, so both must change together. With 12 live sessions the three oldest end; equal
    /// creation times are ordered by token hash, which keeps the choice definite.
    /// </summary>
    private const string StartSession = """
        DELETE FROM sessions WHERE token_hash = @ReplacedTokenHash;
        DELETE FROM sessions WHERE player_key = @PlayerKey AND expires_at <= @CreatedAt;
        DELETE FROM sessions WHERE player_key = @PlayerKey AND token_hash NOT IN
            (SELECT token_hash FROM sessions WHERE player_key = @PlayerKey ORDER BY created_at DESC, token_hash DESC LIMIT 9);
        INSERT INTO sessions (token_hash, player_key, created_at, expires_at) VALUES (@TokenHash, @PlayerKey, @CreatedAt, @ExpiresAt);
        """;

    /// <summary>
    /// The expiry only moves forward: a renewal that arrives late with an earlier time matches no
    /// row and changes nothing.
    /// </summary>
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

    /// <summary>
    /// The change alone, for a player whose session was checked before. The highest mood never
    /// falls: from mood 3 and highest 7, saving 5 gives 5 and 7, and saving 9 gives 9 and 9.
    /// </summary>
    private const string SaveMoodOfPlayer = """
        INSERT INTO moods (player_key, npc, mood, max_mood) VALUES (@PlayerKey, @Npc, @Mood, @Mood)
        ON CONFLICT (player_key, npc) DO UPDATE SET
            mood = excluded.mood,
            max_mood = CASE WHEN excluded.mood > moods.max_mood THEN excluded.mood ELSE moods.max_mood END
        """;

    /// <summary>
    /// The LEFT JOIN keeps one row with null data for a live session without moods. Collect relies
    /// on this: no row at all means no live session, which an inner join could not tell from a
    /// player without data.
    /// </summary>
    private const string GetMoods = $"""
        SELECT {SessionColumns}, m.npc AS Number, m.mood AS Value, m.max_mood AS Other
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN moods m ON m.player_key = s.player_key
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    // The answer goes to the log and into the question's progress row; answers that arrive out of order (two
    // devices) keep the latest result the latest and the first right one the first.
    private const string RecordAnswer = """
        INSERT INTO answers (player_key, question_id, chapter, question_type, result, answered_at, answer_text)
        VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @Result, @AnsweredAt, @Text)
        """;

    // The key decides which report is the player's first answer to the question (the teacher's summaries count it).
    private const string RecordFirstAnswer = """
        INSERT INTO question_progress (player_key, question_id, latest_result, latest_at, right_at)
        VALUES (@PlayerKey, @QuestionId, @Result, @AnsweredAt, @RightAt)
        ON CONFLICT (player_key, question_id) DO NOTHING
        """;

    private const string RecordLaterAnswer = """
        UPDATE question_progress SET
            latest_result = CASE WHEN CAST(@AnsweredAt AS BIGINT) >= latest_at THEN @Result ELSE latest_result END,
            latest_at = CASE WHEN CAST(@AnsweredAt AS BIGINT) >= latest_at THEN CAST(@AnsweredAt AS BIGINT) ELSE latest_at END,
            right_at = CASE WHEN right_at IS NULL OR CAST(@RightAt AS BIGINT) < right_at THEN CAST(@RightAt AS BIGINT) ELSE right_at END
        WHERE player_key = @PlayerKey AND question_id = @QuestionId
        """;

    // The key decides which report is the first right one, even when two arrive at once.
    private const string RecordFirstRight = """
        INSERT INTO right_answers (player_key, question_id, chapter, question_type, answered_at)
        VALUES (@PlayerKey, @QuestionId, @Chapter, @QuestionType, @AnsweredAt)
        ON CONFLICT (player_key, question_id) DO NOTHING
        """;

    // A ticket's results: one right answer at most, and a few wrong ones (the phone's tries, the bell).
    private const string ClaimTicket = """
        INSERT INTO ticket_results (ticket, rights, wrongs, served_at)
        VALUES (@Ticket, @Rights, @Wrongs, @ServedAt)
        ON CONFLICT (ticket) DO UPDATE SET rights = ticket_results.rights + excluded.rights, wrongs = ticket_results.wrongs + excluded.wrongs
        WHERE ticket_results.rights + excluded.rights <= 1 AND ticket_results.wrongs + excluded.wrongs <= @MostWrongs
        """;

    private const string ForgetOldTickets = "DELETE FROM ticket_results WHERE served_at < @Before";

    private const string CountTooFast = "UPDATE players SET fast_answers = fast_answers + 1, last_fast_answer_at = @At WHERE name_key = @PlayerKey";

    /// <summary>
    /// The database does the adding, so two points earned at once both count, and RETURNING gives
    /// the score after this one without a second read.
    /// </summary>
    private const string AddPoint = """
        UPDATE players SET score = score + 1, score_reached_at = @AnsweredAt WHERE name_key = @PlayerKey
        RETURNING name_key AS PlayerKey, name AS Name, score AS Score, score_reached_at AS ScoreReachedAt, created_at AS CreatedAt
        """;

    /// <summary>
    /// Progress travels in SessionRow's general columns: right_at in Value, null until a first
    /// right answer, latest_at in Other and the latest result in Text. GetProgressAsync unpacks
    /// them in the same way, so the two change together.
    /// </summary>
    private const string GetProgress = $"""
        SELECT {SessionColumns}, q.question_id AS Number, q.right_at AS Value, q.latest_at AS Other, q.latest_result AS Text
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN question_progress q ON q.player_key = s.player_key
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    private const string GetRightAnswers = $"""
        SELECT {SessionColumns}, r.question_id AS Number, r.chapter AS Text
        FROM sessions s JOIN players p ON p.name_key = s.player_key
        LEFT JOIN right_answers r ON r.player_key = s.player_key
        WHERE s.token_hash = @TokenHash AND s.expires_at > @Now
        """;

    /// <summary>
    /// The score is in the player's own row, which the live session already joins, so no LEFT JOIN
    /// is needed and an empty result still means no live session.
    /// </summary>
    private const string GetStanding = $"""
        SELECT {SessionColumns}, p.score AS Score, p.score_reached_at AS ScoreReachedAt, p.created_at AS CreatedAt {LiveSession}
        """;

    /// <summary>
    /// Its aliases match the standing columns of GetStanding, so StandingRow serves both; the
    /// session columns are simply not filled here.
    /// </summary>
    private const string GetStandings = "SELECT name_key AS PlayerKey, name AS Name, score AS Score, score_reached_at AS ScoreReachedAt, created_at AS CreatedAt FROM players";

    private const string AddSecret = "INSERT INTO server_secrets (name, value) VALUES (@Name, @Value) ON CONFLICT (name) DO NOTHING";

    private const string GetSecret = "SELECT value FROM server_secrets WHERE name = @Name";

    /// <summary>
    /// Gives every caller the same secret: the insert does nothing when the name is taken, and the
    /// read then returns whichever value is stored. The candidate comes back only if it was the one
    /// kept, so callers must use the result and not their candidate.
    /// </summary>
    public Task<string> GetOrAddSecretAsync(string name, string candidate, CancellationToken cancellationToken)
    {
        return database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync(AddSecret, cancellationToken, ("@Name", name), ("@Value", candidate)).ConfigureAwait(false);
            return (await lease.ExecuteScalarAsync<string>(GetSecret, cancellationToken, ("@Name", name)).ConfigureAwait(false))!;
        }, cancellationToken);
    }

    /// <summary>
    /// False means the name key is taken, and then nothing was written.
    /// </summary>
    public async Task<bool> CreatePlayerAsync(NewPlayer player, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        var created = await database.WriteAsync(async lease => 1 == await lease.ExecuteAsync(CreatePlayer, cancellationToken,
            ("@NameKey", player.NameKey), ("@Name", player.Name), ("@Email", player.Email), ("@PasswordHash", player.PasswordHash),
            ("@Age", player.Age), ("@Registered", player.Registered), ("@CreatedAt", player.CreatedAt)).ConfigureAwait(false),
            cancellationToken, singleCommand: true).ConfigureAwait(false);
        if (created)
        {
            // Reached only after the write has returned. The values repeat what CreatePlayer
            // stored: score 0, reached at the time of sign-up.
            leaderboard.Set(new Leaderboard.Standing(player.NameKey, player.Name, 0, player.CreatedAt, player.CreatedAt));
        }

        return created;
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string nameKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QuerySingleOrDefaultAsync<StoredPlayer>(FindPlayer, cancellationToken, ("@NameKey", nameKey)).ConfigureAwait(false);
    }

    /// <summary>
    /// An unknown name key changes no row and is not reported.
    /// </summary>
    public Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken cancellationToken)
    {
        return database.WriteAsync(lease => lease.ExecuteAsync(UpdatePasswordHash, cancellationToken, ("@NameKey", nameKey), ("@PasswordHash", passwordHash)),
            cancellationToken, singleCommand: true);
    }

    public async Task StartSessionAsync(NewSession session, string? replacedTokenHash, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        // The player's oldest sessions may end: every server hears of it.
        try
        {
            await database.WriteAsync(lease => lease.ExecuteAsync(startSession, cancellationToken, WithAnnouncement(
                [("@ReplacedTokenHash", replacedTokenHash ?? string.Empty), ("@PlayerKey", session.PlayerKey), ("@CreatedAt", session.CreatedAt),
                ("@TokenHash", session.TokenHash), ("@ExpiresAt", session.ExpiresAt)], session.PlayerKey)),
                cancellationToken, singleCommand: true).ConfigureAwait(false);
        }
        finally
        {
            // Runs after a failed write too, because an error while committing does not prove that
            // nothing was committed.
            database.PlayerCache?.SessionsChanged(session.PlayerKey);
        }
    }

    public async Task<SessionPlayer?> FindSessionAsync(SessionKey key, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The cached session is forgotten only after the write succeeded; when it throws, the stored
    /// expiry is taken as unchanged and the cache is left alone.
    /// </summary>
    public async Task ExtendSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken)
    {
        await database.WriteAsync(lease => lease.ExecuteAsync(ExtendSession, cancellationToken, ("@TokenHash", tokenHash), ("@ExpiresAt", expiresAt)),
            cancellationToken, singleCommand: true).ConfigureAwait(false);

        // The session is read again with its new expiry. Other servers may renew it once more, which does no harm.
        database.PlayerCache?.ForgetSession(tokenHash);
    }

    /// <summary>
    /// True only when the session was still live. An expired row is deleted all the same, but the
    /// answer is then false and no announcement goes out.
    /// </summary>
    public async Task<bool> EndSessionAsync(SessionKey key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Declared outside the delegate so that the finally block knows whose session it was, even
        // when the write throws.
        SessionPlayer? live = null;
        try
        {
            return await database.WriteAsync(async lease =>
            {
                // Must come before the delete, which removes the only link from the token to its
                // player. SQLite may run the delegate a second time after its batch failed, and
                // this sets the value afresh on each run.
                live = await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
                await (live is null
                    ? lease.ExecuteAsync(DeleteSession, cancellationToken, ("@TokenHash", key.TokenHash))
                    : lease.ExecuteAsync(deleteLiveSession, cancellationToken, WithAnnouncement([("@TokenHash", key.TokenHash)], live.PlayerKey))).ConfigureAwait(false);
                return live is not null;
            }, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            database.PlayerCache?.ForgetSession(key.TokenHash);
            if (live is not null)
            {
                database.PlayerCache?.SessionsChanged(live.PlayerKey);
            }
        }
    }

    /// <summary>
    /// The returned session tells the outcome: null means no live session, another player's name
    /// means the mood was refused, and the given name means it was saved.
    /// </summary>
    public async Task<SessionPlayer?> SaveMoodAsync(SessionKey key, string name, int npc, int mood, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (database.WritesTakeTurns)
        {
            // Check the session on a reader, in parallel with others, and queue only the change.
            var session = await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
            // Both refusals leave before anything is queued, so they cost the writer nothing.
            if (session is null || session.Name != name)
            {
                return session;
            }

            await database.WriteAsync(lease => lease.ExecuteAsync(SaveMoodOfPlayer, cancellationToken,
                ("@PlayerKey", session.PlayerKey), ("@Npc", (long)npc), ("@Mood", (long)mood)), cancellationToken, singleCommand: true).ConfigureAwait(false);
            return session;
        }

        // The reader follows the order of RETURNING: the player's key, then the expiry. The name
        // is taken from the argument, since the statement saves only when it equals the player's.
        var saved = await database.WriteStatementAsync(SaveMood, r => new SessionPlayer(r.GetString(0), name, r.GetInt64(1)), cancellationToken,
            ("@TokenHash", key.TokenHash), ("@Now", key.Now), ("@Name", name), ("@Npc", (long)npc), ("@Mood", (long)mood)).ConfigureAwait(false);
        // No row came back, so nothing was saved. This second read finds out whether the session
        // is gone or belongs to another name.
        return saved ?? await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionData<IReadOnlyList<StoredMood>>> GetMoodsAsync(SessionKey key, CancellationToken cancellationToken)
    {
        var rows = await ReadSessionRowsAsync(GetMoods, key, cancellationToken).ConfigureAwait(false);
        // A null Number marks the join's empty row. Otherwise the three values come from one moods
        // row, so Value and Other are read without a check.
        return Collect<StoredMood>(rows, r => r.Number is { } npc ? new StoredMood(npc, r.Value!.Value, r.Other!.Value) : null);
    }

    /// <summary>
    /// The value is false in three cases: no live session (a null session), a session of another
    /// name, or a ticket that takes no more results. The caller tells the second from the third by
    /// the session's name.
    /// </summary>
    public async Task<SessionData<bool>> RecordAnswerAsync(SessionKey key, string name, AnswerRecord answer, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // Decided once, before any write, and carried into WriteAnswerAsync; null means that this
        // answer does no cleanup.
        var forgetBefore = TicketCleanupDue(answer.AnsweredAt);
        SessionPlayer? session;
        (bool Recorded, Leaderboard.Standing? Earned) written = (false, null);
        if (database.WritesTakeTurns)
        {
            // Check the session on a reader, in parallel with others, and queue only the change.
            session = await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
            if (session is not null && session.Name == name)
            {
                // When a batch fails, SQLite rolls it back and runs each write alone, so this
                // delegate may run twice. It therefore touches only the database, and the
                // leaderboard waits until the write has returned.
                written = await database.WriteAsync(lease => WriteAnswerAsync(lease, session.PlayerKey, answer, forgetBefore, cancellationToken), cancellationToken).ConfigureAwait(false);
            }
        }
        else
        {
            // Kept outside the delegate so that the catch filter can see it: without a session
            // found, nothing was written and the cache has nothing to drop.
            SessionPlayer? found = null;
            try
            {
                (session, written) = await database.WriteAsync(async lease =>
                {
                    found = await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
                    return found is not null && found.Name == name
                        ? (found, await WriteAnswerAsync(lease, found.PlayerKey, answer, forgetBefore, cancellationToken).ConfigureAwait(false))
                        : (found, (false, null));
                }, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception) when (found is not null)
            {
                // The answer may or may not have been committed: it is read again.
                database.PlayerCache?.ProgressChanged(found.PlayerKey);
                throw;
            }

            if (written.Recorded)
            {
                // Gives the cache what the progress row was given, so it need not read the rows
                // again. The session cannot be null here, because an answer is recorded only for a
                // session that was found.
                database.PlayerCache?.AnswerRecorded(session!.PlayerKey, answer.QuestionId, ResultCodes.Of(answer.Right), answer.AnsweredAt,
                    answer.Right ? answer.AnsweredAt : null, key.Now);
            }
        }

        // Committed: the point shows on the leaderboard.
        if (written.Earned is { } standing)
        {
            leaderboard.Set(standing);
        }

        return new SessionData<bool>(session, written.Recorded);
    }

    /// <summary>
    /// The session comes back whether or not the answer was counted; it is counted only if the
    /// session's player has the given name.
    /// </summary>
    public async Task<SessionPlayer?> RecordTooFastAsync(SessionKey key, string name, long at, CancellationToken cancellationToken)
    {
        if (database.WritesTakeTurns)
        {
            var session = await FindSessionAsync(key, cancellationToken).ConfigureAwait(false);
            if (session is not null && session.Name == name)
            {
                await database.WriteAsync(lease => lease.ExecuteAsync(CountTooFast, cancellationToken, ("@PlayerKey", session.PlayerKey), ("@At", at)), cancellationToken).ConfigureAwait(false);
            }

            return session;
        }

        // Here the session check and the count share one lease and one write, while the branch
        // above checks on a reader and queues only the update.
        return await database.WriteAsync(async lease =>
        {
            var session = await FindSessionAsync(lease, key, cancellationToken).ConfigureAwait(false);
            if (session is not null && session.Name == name)
            {
                await lease.ExecuteAsync(CountTooFast, cancellationToken, ("@PlayerKey", session.PlayerKey), ("@At", at)).ConfigureAwait(false);
            }

            return session;
        }, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionData<IReadOnlyList<QuestionProgress>>> GetProgressAsync(SessionKey key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        var cache = database.PlayerCache;
        // A hit answers without any trip to the database, session included, so the cache is given
        // the token and the request's time to judge by.
        if (cache is not null && cache.TryGet(key.TokenHash, key.Now, out var kept, out var keptProgress))
        {
            return new SessionData<IReadOnlyList<QuestionProgress>>(kept, keptProgress);
        }

        // Taken before the rows are read and handed to Keep with them. Taken afterwards, the mark
        // would claim to cover a change that came in during the read. The 0 is never used, since
        // without a cache nothing is kept.
        var readStarted = cache?.ReadStarts() ?? 0;
        var rows = await ReadSessionRowsAsync(GetProgress, key, cancellationToken).ConfigureAwait(false);
        var data = Collect<QuestionProgress>(rows, r => r.Number is { } id ? new QuestionProgress(id, r.Text!, r.Value, r.Other ?? 0) : null);
        // Only live sessions are kept; a token without one goes to the database again each time.
        if (cache is not null && data.Session is { } session)
        {
            cache.Keep(key.TokenHash, session, data.Value, readStarted, key.Now);
        }

        return data;
    }

    public async Task<SessionData<IReadOnlyList<RightAnswer>>> GetRightAnswersAsync(SessionKey key, CancellationToken cancellationToken)
    {
        var rows = await ReadSessionRowsAsync(GetRightAnswers, key, cancellationToken).ConfigureAwait(false);
        // The chapter arrives in Text, and Value and Other stay null for this query.
        return Collect<RightAnswer>(rows, r => r.Number is { } id ? new RightAnswer(id, r.Text!) : null);
    }

    public async Task<SessionData<Placing?>> GetPlacingAsync(SessionKey key, int top, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        List<StandingRow> rows;
        // The block gives the connection back before the leaderboard is asked, because
        // ReadStandingsAsync opens one of its own. Holding both would take two of SQLite's bounded
        // readers for one request, and under load such requests would wait for each other.
        await using (var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false))
        {
            rows = await lease.QueryAsync<StandingRow>(GetStanding, cancellationToken, ("@TokenHash", key.TokenHash), ("@Now", key.Now)).ConfigureAwait(false);
        }

        if (rows.Count == 0)
        {
            return new SessionData<Placing?>(null, null);
        }

        var live = rows[0];
        // The player's standing comes fresh from the row just read, so the leaderboard places the
        // same score that is returned below.
        var (rank, best) = await leaderboard.PlaceOfAsync(live.ToStanding(), top,
            ReadStandingsAsync, cancellationToken).ConfigureAwait(false);
        return new SessionData<Placing?>(new SessionPlayer(live.PlayerKey, live.Name, live.ExpiresAt), new Placing(live.Score, rank, best));
    }

    private async Task<List<Leaderboard.Standing>> ReadStandingsAsync(CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var rows = await lease.QueryAsync<StandingRow>(GetStandings, cancellationToken).ConfigureAwait(false);
        return rows.ConvertAll(r => r.ToStanding());
    }

    /// <summary>
    /// Counts the answer against its ticket; when the ticket still takes it, logs the answer, keeps the question's
    /// progress row, on a first right answer adds a point, and brings the teacher's summaries up to date. Whether the
    /// answer was recorded, and the standing a point brought.
    /// </summary>
    private async Task<(bool Recorded, Leaderboard.Standing? Earned)> WriteAnswerAsync(DatabaseLease lease, string playerKey, AnswerRecord answer,
        long? forgetTicketsBefore, CancellationToken cancellationToken)
    {
        // Runs in the answer's own transaction and ahead of the claim; the deletion stands even if
        // the ticket then refuses the answer.
        if (forgetTicketsBefore is { } before)
        {
            await lease.ExecuteAsync(ForgetOldTickets, cancellationToken, ("@Before", before)).ConfigureAwait(false);
        }

        // The first result inserts the counts and later ones add to them, unless a limit would be
        // passed; then no row changes and the count is 0. With 1 right and 3 wrong counted,
        // another wrong would make 4 and another right 2, so both are refused. Counting and
        // checking in one statement lets no two answers take the last place together.
        var claimed = await lease.ExecuteAsync(ClaimTicket, cancellationToken,
            ("@Ticket", answer.Ticket), ("@Rights", answer.Right ? 1L : 0L), ("@Wrongs", answer.Right ? 0L : 1L), ("@ServedAt", answer.ServedAt),
            ("@MostWrongs", (long)WrongResultsPerTicket)).ConfigureAwait(false);
        if (claimed != 1)
        {
            return (false, null);
        }

        (string, object?)[] row =
        [
            ("@PlayerKey", playerKey), ("@QuestionId", answer.QuestionId), ("@Chapter", answer.Chapter),
            ("@QuestionType", answer.QuestionType), ("@Result", ResultCodes.Of(answer.Right)), ("@AnsweredAt", answer.AnsweredAt),
            ("@RightAt", answer.Right ? answer.AnsweredAt : null),
        ];
        // Every server hears that the player's progress changed (when this commits), in the same trip.
        await lease.ExecuteAsync(recordAnswer, cancellationToken, WithAnnouncement([.. row, ("@Text", answer.Text)], playerKey, progress: true)).ConfigureAwait(false);
        // One changed row means there was no progress row yet, so this is the player's first
        // answer to the question; 0 sends it on to RecordLaterAnswer.
        var firstAnswer = await lease.ExecuteAsync(RecordFirstAnswer, cancellationToken, row).ConfigureAwait(false) == 1;
        if (!firstAnswer)
        {
            await lease.ExecuteAsync(RecordLaterAnswer, cancellationToken, row).ConfigureAwait(false);
        }

        // A wrong answer stops at the left side and never reaches right_answers. A repeated right
        // answer inserts nothing, so a question brings one point at most.
        var firstRight = answer.Right && await lease.ExecuteAsync(RecordFirstRight, cancellationToken, row).ConfigureAwait(false) == 1;
        // The player's row must exist, since the session was found by joining it, so AddPoint
        // returns a row.
        Leaderboard.Standing? standing = firstRight ? (await lease.QuerySingleOrDefaultAsync<StandingRow>(AddPoint, cancellationToken, row).ConfigureAwait(false))!.ToStanding() : null;
        // Comes last because it needs both flags, and stays on the same lease so that the
        // summaries commit or roll back with the answer.
        await AnswerSummaries.AddAsync(lease, playerKey, answer, firstAnswer, firstRight, cancellationToken).ConfigureAwait(false);
        return (true, standing);
    }

    /// <summary>Every ten minutes, the time before which tickets have run out and their counts can go; null in between.</summary>
    private long? TicketCleanupDue(long now)
    {
        var due = Interlocked.Read(ref nextTicketCleanup);
        // Answers that arrive together read the same due time, but only one exchange finds it
        // unchanged and moves it ten minutes past now; the others get null and skip the cleanup.
        if (now < due || Interlocked.CompareExchange(ref nextTicketCleanup, now + ForgetTicketsEvery, due) != due)
        {
            return null;
        }

        // The cutoff lies one interval further back than the lifetime: were that 30 minutes, only
        // tickets served more than 40 minutes ago would go. Deleting the counts of a ticket still
        // in use would let it start again from zero.
        return now - (long)QuestionTickets.Lifetime.TotalMilliseconds - ForgetTicketsEvery;
    }

    private static string Announced(DatabaseConnector database, string sql) =>
        database.AnnounceStatement is { } announce ? sql.TrimEnd().TrimEnd(';') + ";\n" + announce : sql;

    /// <summary>The parameters with the announcement of a change to the player, where servers announce changes.</summary>
    private (string Name, object? Value)[] WithAnnouncement((string Name, object? Value)[] parameters, string playerKey, bool progress = false) =>
        database.AnnounceStatement is null ? parameters : [.. parameters, ("@Announce", database.Announcement(playerKey, progress))];

    /// <summary>
    /// Works on the caller's lease, so inside a write it sees the same transaction as the change
    /// that follows. Null means that the token is unknown or its session has expired.
    /// </summary>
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

        // The session is the same on every row, so the first one will do. The function returns
        // null for the join's empty row and OfType drops it, so a player without data gets a live
        // session and an empty list.
        return new SessionData<IReadOnlyList<T>>(rows[0].ToSession(), [.. rows.Select(data).OfType<T>()]);
    }

    private async Task<List<SessionRow>> ReadSessionRowsAsync(string sql, SessionKey key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QueryAsync<SessionRow>(sql, cancellationToken, ("@TokenHash", key.TokenHash), ("@Now", key.Now)).ConfigureAwait(false);
    }
}
