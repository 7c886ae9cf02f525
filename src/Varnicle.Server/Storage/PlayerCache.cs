using System.Collections.Concurrent;

namespace Varnicle.Server.Storage;

/// <summary>
/// What choosing a question reads, kept in this server's memory so that getquestion needs no trip to the database:
/// sessions by token hash, and each player's question progress. It stays true while several servers share the
/// database because every change to a player's sessions or progress, on any server, is announced to every server
/// (<see cref="SessionsChanged"/>, <see cref="ProgressChanged"/>; PostgreSQL's notifications are delivered when the
/// change commits), and a server that may have missed announcements (its listening connection broke) uses nothing
/// it kept before and keeps nothing until it hears again.
/// <para>
/// Each change is stamped with a number that only grows. A row read from the database is kept only when no change to
/// its player was heard since the read began, and a kept row counts only while no change to its player was heard
/// after it was read, so a read racing a change never hides it. Answers recorded by this server are written into the
/// kept progress at once (the same rules as the database's), so a player's next question is chosen from their latest
/// answer without a read. Nothing is kept past <see cref="MaxAge"/>, so even a change made behind the servers' backs
/// shows within that time.
/// </para>
/// <para>
/// The cache only ever decides which question comes next. Whether a result counts, a session may act or a point is
/// earned is always decided by the database: a session that ended elsewhere a moment ago may still be served a
/// question here, and its ticket then counts for nothing.
/// </para>
/// </summary>
public sealed class PlayerCache
{
    /// <summary>The longest a kept row is used.</summary>
    public static readonly long MaxAge = (long)TimeSpan.FromSeconds(30).TotalMilliseconds;

    /// <summary>Past this many kept sessions, players or stamps everything is dropped and the cache fills again.</summary>
    public const int MaxEntries = 50_000;

    private readonly Lock changes = new();
    private readonly ConcurrentDictionary<string, Kept<SessionPlayer>> sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Kept<IReadOnlyList<QuestionProgress>>> progress = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> sessionsChangedAt = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> progressChangedAt = new(StringComparer.Ordinal);

    private long stamp;

    // Rows read before this stamp never count (set when announcements may have been missed, or everything was dropped).
    private long floor;

    private volatile bool listening;

    /// <summary>False while this server cannot be sure it hears every change: nothing is used or kept then.</summary>
    public bool Listening => listening;

    /// <summary>The stamp to pass to <see cref="Keep"/> for a read that starts now.</summary>
    public long ReadStarts() => Volatile.Read(ref stamp);

    /// <summary>The session and its player's progress as kept, when both are still good at <paramref name="now"/>.</summary>
    public bool TryGet(string tokenHash, long now, out SessionPlayer session, out IReadOnlyList<QuestionProgress> answers)
    {
        session = null!;
        answers = [];
        if (!listening || !sessions.TryGetValue(tokenHash, out var keptSession) || !Good(keptSession, sessionsChangedAt, now)
            || keptSession.Value.ExpiresAt <= now
            || !progress.TryGetValue(keptSession.PlayerKey, out var keptProgress) || !Good(keptProgress, progressChangedAt, now))
        {
            return false;
        }

        session = keptSession.Value;
        answers = keptProgress.Value;
        return true;
    }

    /// <summary>Keeps what a read that started at <paramref name="readStarted"/> found, unless a change to the player was heard since.</summary>
    public void Keep(string tokenHash, SessionPlayer session, IReadOnlyList<QuestionProgress> answers, long readStarted, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        lock (changes)
        {
            if (!listening || readStarted < floor)
            {
                return;
            }

            DropAllIfFull();
            if (!ChangedSince(sessionsChangedAt, session.PlayerKey, readStarted))
            {
                sessions[tokenHash] = new Kept<SessionPlayer>(session, session.PlayerKey, readStarted, now);
            }

            if (!ChangedSince(progressChangedAt, session.PlayerKey, readStarted)
                && !(progress.TryGetValue(session.PlayerKey, out var newer) && newer.ReadStarted > readStarted))
            {
                progress[session.PlayerKey] = new Kept<IReadOnlyList<QuestionProgress>>(answers, session.PlayerKey, readStarted, now);
            }
        }
    }

    /// <summary>Some of the player's sessions started, ended or were renewed (here or on another server).</summary>
    public void SessionsChanged(string playerKey)
    {
        lock (changes)
        {
            sessionsChangedAt[playerKey] = ++stamp;
        }
    }

    /// <summary>This server renewed or ended the session: it is read again next time.</summary>
    public void ForgetSession(string tokenHash)
    {
        lock (changes)
        {
            sessions.TryRemove(tokenHash, out _);
        }
    }

    /// <summary>The player's progress changed in a way this server did not see (an answer recorded by another server).</summary>
    public void ProgressChanged(string playerKey)
    {
        lock (changes)
        {
            progressChangedAt[playerKey] = ++stamp;
        }
    }

    /// <summary>
    /// This server has committed an answer: the kept progress (if still good) takes it as the database did, and any
    /// read under way that began before it is not kept. The announcement of the same answer that comes back from the
    /// database is this server's own and is passed over.
    /// </summary>
    public void AnswerRecorded(string playerKey, long questionId, string result, long answeredAt, long? rightAt, long now)
    {
        lock (changes)
        {
            var good = progress.TryGetValue(playerKey, out var kept) && Good(kept, progressChangedAt, now);
            var changedAt = ++stamp;
            progressChangedAt[playerKey] = changedAt;
            if (good)
            {
                progress[playerKey] = new Kept<IReadOnlyList<QuestionProgress>>(WithAnswer(kept!.Value, questionId, result, answeredAt, rightAt), playerKey, changedAt, kept.KeptAt);
            }
            else
            {
                progress.TryRemove(playerKey, out _);
            }
        }
    }

    /// <summary>Announcements may have been missed (or are no longer heard): nothing kept so far is used again.</summary>
    public void StoppedListening()
    {
        lock (changes)
        {
            listening = false;
            DropAll();
        }
    }

    /// <summary>Announcements are heard again from now on; what was kept before is not used.</summary>
    public void StartedListening()
    {
        lock (changes)
        {
            DropAll();
            listening = true;
        }
    }

    /// <summary>The kept progress with one more answer, by the rules the database keeps: the latest answer is the latest result, the first right one stays first.</summary>
    public static IReadOnlyList<QuestionProgress> WithAnswer(IReadOnlyList<QuestionProgress> answers, long questionId, string result, long answeredAt, long? rightAt)
    {
        ArgumentNullException.ThrowIfNull(answers);
        var updated = new QuestionProgress[answers.Count + 1];
        var count = 0;
        var found = false;
        foreach (var p in answers)
        {
            if (p.QuestionId != questionId)
            {
                updated[count++] = p;
                continue;
            }

            found = true;
            var later = answeredAt >= p.LatestAnsweredAt;
            var firstRight = p.RightAt is null || (rightAt is not null && rightAt < p.RightAt) ? rightAt ?? p.RightAt : p.RightAt;
            updated[count++] = new QuestionProgress(questionId, later ? result : p.LatestResult, firstRight, later ? answeredAt : p.LatestAnsweredAt);
        }

        if (!found)
        {
            updated[count++] = new QuestionProgress(questionId, result, rightAt, answeredAt);
        }

        return count == updated.Length ? updated : updated[..count];
    }

    private bool Good<T>(Kept<T> kept, ConcurrentDictionary<string, long> changedAt, long now) =>
        kept.ReadStarted >= Volatile.Read(ref floor) && now - kept.KeptAt < MaxAge && !ChangedSince(changedAt, kept.PlayerKey, kept.ReadStarted);

    private static bool ChangedSince(ConcurrentDictionary<string, long> changedAt, string playerKey, long readStarted) =>
        changedAt.TryGetValue(playerKey, out var at) && at > readStarted;

    private void DropAllIfFull()
    {
        if (sessions.Count >= MaxEntries || progress.Count >= MaxEntries || sessionsChangedAt.Count >= MaxEntries || progressChangedAt.Count >= MaxEntries)
        {
            DropAll();
        }
    }

    // Called with the lock held. Reads that began before now are not kept, and kept rows stop counting.
    private void DropAll()
    {
        Volatile.Write(ref floor, ++stamp);
        sessions.Clear();
        progress.Clear();
        sessionsChangedAt.Clear();
        progressChangedAt.Clear();
    }

    private sealed record Kept<T>(T Value, string PlayerKey, long ReadStarted, long KeptAt);
}
