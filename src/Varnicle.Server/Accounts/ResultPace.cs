using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// How fast a session's results may come and still count: not sooner after serving than a fast reader reads the
/// question, and not more than a number per minute. A person reads, thinks and answers; a script that hands in
/// every question it is served does not, and its results are counted as too fast instead.
/// </summary>
public sealed class ResultPace(IOptions<ServerSettings> options, TimeProvider time, ILimitStore store)
{
    /// <summary>A fast reader's pace: the shortest time is for this many characters, and grows with each as many more.</summary>
    public const int CharactersPerShortestTime = 50;

    private readonly TimeSpan shortest = TimeSpan.FromSeconds(options.Value.ShortestAnswerSeconds);
    private readonly WindowCounter perMinute = new(store, "results:", Math.Max(1, options.Value.ResultsPerMinute), TimeSpan.FromMinutes(1), time);
    private readonly bool limitPerMinute = options.Value.ResultsPerMinute > 0;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> inFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds the ticket while its result is written; false when another result of the same ticket is being written
    /// already. The game sends one ticket's results one after another, never at once, so a second one at the same
    /// time is a copy: refused here, it does not queue in the database behind the first. (A copy sent to another
    /// server on the same database is stopped by the database's own count of the ticket's results.)
    /// </summary>
    public bool TryHold(string ticket) => inFlight.TryAdd(ticket, 0);

    public void Release(string ticket) => inFlight.TryRemove(ticket, out _);

    /// <summary>The least time between serving a question whose text is this long and a result for it that counts.</summary>
    public TimeSpan ShortestAnswerTime(int questionLength) => shortest * Math.Max(1, questionLength / (double)CharactersPerShortestTime);

    /// <summary>
    /// Whether a result that arrives now, for a question of this length served at the given time, counts; a counting
    /// one is counted against the session's minute (on every server the session uses).
    /// </summary>
    public async ValueTask<bool> CountsAsync(string sessionTokenHash, int questionLength, long servedAt, CancellationToken cancellationToken)
    {
        var elapsed = TimeSpan.FromMilliseconds(time.GetUtcNow().ToUnixTimeMilliseconds() - servedAt);
        if (elapsed < ShortestAnswerTime(questionLength))
        {
            return false;
        }

        return !limitPerMinute || await perMinute.TryAddAsync(sessionTokenHash, cancellationToken).ConfigureAwait(false);
    }
}
