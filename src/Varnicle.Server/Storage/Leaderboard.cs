namespace Varnicle.Server.Storage;

/// <summary>
/// The whole class in leaderboard order, kept in memory so that a rank costs the same for a class of ten or of
/// ten thousand. Players sit in one sorted list per score: the rank of a standing is the number of players in the
/// higher scores plus its place in its own list (a binary search). A sign-up or a point earned through this server
/// moves the player at once; the list is read afresh from the database every <see cref="RefreshInterval"/> (in the
/// background, while requests keep using the one in hand), which brings in what other servers on the same database
/// changed. A change that arrives while a refresh is reading is applied again on top of what it read, so a refresh
/// never takes a point back.
/// </summary>
public sealed class Leaderboard(TimeProvider time)
{
    /// <summary>How old the list may get before it is read afresh from the database.</summary>
    public static TimeSpan RefreshInterval { get; } = TimeSpan.FromSeconds(5);

    private readonly Lock gate = new();
    private readonly SortedDictionary<long, List<Standing>> byScore = new(Comparer<long>.Create((a, b) => b.CompareTo(a)));
    private readonly Dictionary<string, Standing> byPlayer = new(StringComparer.Ordinal);
    private List<Standing>? changedDuringRefresh;
    private Task? loading;
    private long loadedAt = long.MinValue;
    private bool loaded;

    /// <summary>A player's place in the order: score (higher first), when it was reached, sign-up, name key.</summary>
    public readonly record struct Standing(string PlayerKey, string Name, long Score, long ScoreReachedAt, long CreatedAt) : IComparable<Standing>
    {
        public int CompareTo(Standing other)
        {
            var c = other.Score.CompareTo(Score);
            c = c != 0 ? c : ScoreReachedAt.CompareTo(other.ScoreReachedAt);
            c = c != 0 ? c : CreatedAt.CompareTo(other.CreatedAt);
            return c != 0 ? c : string.CompareOrdinal(PlayerKey, other.PlayerKey);
        }
    }

    /// <summary>Puts a player at the standing given (a new player, or a score just changed).</summary>
    public void Set(Standing standing)
    {
        lock (gate)
        {
            changedDuringRefresh?.Add(standing);
            Place(standing);
        }
    }

    /// <summary>
    /// The rank (1 = first) of <paramref name="live"/>, the player's standing as just read from the database, among
    /// everyone else on the list, and the best <paramref name="top"/> players with the player among them in that standing.
    /// </summary>
    public async Task<(long Rank, IReadOnlyList<RankedPlayer> Top)> PlaceOfAsync(Standing live, int top, Func<CancellationToken, Task<List<Standing>>> read,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(read);
        var pending = RefreshIfDue(read);
        if (!Volatile.Read(ref loaded))
        {
            await pending.WaitAsync(cancellationToken).ConfigureAwait(false);
        }

        lock (gate)
        {
            var ahead = 0L;
            foreach (var (score, players) in byScore)
            {
                if (score < live.Score)
                {
                    break;
                }

                if (score > live.Score)
                {
                    ahead += players.Count;
                    continue;
                }

                var index = players.BinarySearch(live);
                ahead += index >= 0 ? index : ~index;
            }

            // The list may hold the player at an older standing; only the live one counts.
            if (byPlayer.TryGetValue(live.PlayerKey, out var listed) && listed.CompareTo(live) < 0)
            {
                ahead--;
            }

            var best = new List<RankedPlayer>(top);
            var liveShown = false;
            foreach (var players in byScore.Values)
            {
                foreach (var other in players)
                {
                    if (best.Count == top)
                    {
                        break;
                    }

                    if (other.PlayerKey == live.PlayerKey)
                    {
                        continue;
                    }

                    if (!liveShown && live.CompareTo(other) < 0)
                    {
                        best.Add(new RankedPlayer(live.Name, live.Score));
                        liveShown = true;
                        if (best.Count == top)
                        {
                            break;
                        }
                    }

                    best.Add(new RankedPlayer(other.Name, other.Score));
                }

                if (best.Count == top)
                {
                    break;
                }
            }

            if (!liveShown && best.Count < top)
            {
                best.Add(new RankedPlayer(live.Name, live.Score));
            }

            return (ahead + 1, best);
        }
    }

    /// <summary>Starts reading the list afresh when it is due and no read is under way; the read under way otherwise.</summary>
    private Task RefreshIfDue(Func<CancellationToken, Task<List<Standing>>> read)
    {
        lock (gate)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (loading is null && (!loaded || now - loadedAt >= (long)RefreshInterval.TotalMilliseconds))
            {
                changedDuringRefresh = [];
                // On a thread of its own: a read that completes at once must not run inside this lock.
                loading = Task.Run(() => RefreshAsync(read, now));
            }

            return loading ?? Task.CompletedTask;
        }
    }

    private async Task RefreshAsync(Func<CancellationToken, Task<List<Standing>>> read, long startedAt)
    {
        try
        {
            // Not the request's token: other requests wait for this read too.
            var everyone = await read(CancellationToken.None).ConfigureAwait(false);
            lock (gate)
            {
                byScore.Clear();
                byPlayer.Clear();
                foreach (var standing in everyone)
                {
                    Place(standing);
                }

                foreach (var standing in changedDuringRefresh!)
                {
                    Place(standing);
                }

                loadedAt = startedAt;
                Volatile.Write(ref loaded, true);
            }
        }
        finally
        {
            lock (gate)
            {
                changedDuringRefresh = null;
                loading = null;
            }
        }
    }

    private void Place(Standing standing)
    {
        if (byPlayer.Remove(standing.PlayerKey, out var old) && byScore.TryGetValue(old.Score, out var oldList))
        {
            var at = oldList.BinarySearch(old);
            if (at >= 0)
            {
                oldList.RemoveAt(at);
            }

            if (oldList.Count == 0)
            {
                byScore.Remove(old.Score);
            }
        }

        if (!byScore.TryGetValue(standing.Score, out var list))
        {
            list = [];
            byScore.Add(standing.Score, list);
        }

        var index = list.BinarySearch(standing);
        list.Insert(index >= 0 ? index : ~index, standing);
        byPlayer[standing.PlayerKey] = standing;
    }
}
