using System.Collections.Concurrent;

namespace Varnicle.Server.Accounts;

/// <summary>
/// The limits' counts in this server's memory: for a server that runs alone (the SQLite database is one server's).
/// Past a number of keys, those whose time to be forgotten has come are dropped, so made-up names and addresses cannot fill memory.
/// </summary>
public sealed class MemoryLimitStore(TimeProvider time) : ILimitStore
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private long lastPrune;

    public ValueTask<LimitState> ReadAsync(string key, CancellationToken cancellationToken)
    {
        if (!entries.TryGetValue(key, out var entry))
        {
            return ValueTask.FromResult(default(LimitState));
        }

        lock (entry)
        {
            return ValueTask.FromResult(entry.State);
        }
    }

    public ValueTask<T> ChangeAsync<T>(string key, Func<LimitState, LimitChange<T>> change, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(change);
        while (true)
        {
            var entry = entries.GetOrAdd(key, _ => new Entry());
            LimitChange<T> decided;
            lock (entry)
            {
                if (entry.Removed)
                {
                    // Pruned between the look-up and the lock: take the new entry.
                    continue;
                }

                decided = change(entry.State);
                if (decided.Next is { } next)
                {
                    entry.State = next with { Version = entry.State.Version + 1 };
                    entry.ForgetAt = decided.ForgetAt.UtcTicks;
                    entry.Changed?.TrySetResult();
                    entry.Changed = null;
                }
            }

            Prune();
            return ValueTask.FromResult(decided.Result);
        }
    }

    public async Task WaitForChangeAsync(string key, long seenVersion, TimeSpan atMost, CancellationToken cancellationToken)
    {
        if (!entries.TryGetValue(key, out var entry))
        {
            return;
        }

        Task changed;
        lock (entry)
        {
            if (entry.Removed || entry.State.Version != seenVersion)
            {
                return;
            }

            entry.Changed ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            changed = entry.Changed.Task;
        }

        try
        {
            await changed.WaitAsync(atMost, cancellationToken).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    private void Prune()
    {
        // At most once a minute, so that many live keys do not make every request walk them all.
        var now = time.GetUtcNow().UtcTicks;
        var last = Interlocked.Read(ref lastPrune);
        if (entries.Count <= PruneAbove || now - last < TimeSpan.TicksPerMinute || Interlocked.CompareExchange(ref lastPrune, now, last) != last)
        {
            return;
        }

        foreach (var (key, entry) in entries)
        {
            lock (entry)
            {
                if (entry.ForgetAt < now && entry.Changed is null)
                {
                    entry.Removed = true;
                    entries.TryRemove(key, out _);
                }
            }
        }
    }

    private sealed class Entry
    {
        public LimitState State;
        public long ForgetAt;
        public bool Removed;
        public TaskCompletionSource? Changed;
    }
}
