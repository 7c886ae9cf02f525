using System.Collections.Concurrent;
using System.Net;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Counts events (failed logins and sign-ups per client address, results per session) over a sliding window, estimated from the
/// counts of the current and the previous fixed window, so that the limit cannot be doubled at a window's edge.
/// The counts live in this server's memory; behind several instances each keeps its own, which only makes the limit looser.
/// </summary>
public sealed class WindowCounter(int limit, TimeSpan window, TimeProvider time)
{
    // Past this many keys, the ones quiet for two windows are forgotten, so made-up addresses cannot fill memory.
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Windows> counts = new(StringComparer.Ordinal);
    private long lastPrune;

    /// <summary>True when the address has reached the limit.</summary>
    public bool IsOver(IPAddress? address) => IsOver(Key(address));

    /// <summary>True when the key has reached the limit.</summary>
    public bool IsOver(string key)
    {
        var now = Now();
        return counts.TryGetValue(key, out var windows) && windows.Estimate(now, window.Ticks) >= limit;
    }

    /// <summary>Time until the address is below the limit again (zero when it is), at most two windows.</summary>
    public TimeSpan TimeUntilBelow(IPAddress? address)
    {
        var now = Now();
        return counts.TryGetValue(Key(address), out var windows) ? TimeSpan.FromTicks(windows.TicksUntilBelow(now, window.Ticks, limit)) : TimeSpan.Zero;
    }

    public void Add(IPAddress? address) => Add(Key(address));

    public void Add(string key)
    {
        var now = Now();
        counts.GetOrAdd(key, _ => new Windows()).Add(now, window.Ticks);
        if (counts.Count > PruneAbove && now - Interlocked.Read(ref lastPrune) > window.Ticks)
        {
            Interlocked.Exchange(ref lastPrune, now);
            foreach (var (quietKey, windows) in counts)
            {
                if (windows.IsQuiet(now, window.Ticks))
                {
                    counts.TryRemove(quietKey, out _);
                }
            }
        }
    }

    /// <summary>An IPv4 client seen through an IPv6 socket counts as the IPv4 address.</summary>
    internal static string Key(IPAddress? address) => address switch
    {
        null => "unknown",
        { IsIPv4MappedToIPv6: true } => address.MapToIPv4().ToString(),
        _ => address.ToString(),
    };

    private long Now() => time.GetUtcNow().UtcTicks;

    private sealed class Windows
    {
        private readonly Lock gate = new();
        private long start;
        private int current;
        private int previous;

        public void Add(long now, long length)
        {
            lock (gate)
            {
                Roll(now, length);
                current++;
            }
        }

        public double Estimate(long now, long length)
        {
            lock (gate)
            {
                Roll(now, length);
                var elapsed = (double)(now - start) / length;
                return current + (previous * (1 - elapsed));
            }
        }

        public long TicksUntilBelow(long now, long length, int limit)
        {
            lock (gate)
            {
                Roll(now, length);
                var elapsed = (double)(now - start) / length;
                if (current + (previous * (1 - elapsed)) < limit)
                {
                    return 0;
                }

                // The moment the estimate falls below the limit, and a second more to be clear of it. When this window's count
                // alone reaches the limit, it fades through the next window as the previous one fades through this.
                var fadedAt = current >= limit
                    ? start + length + (long)Math.Ceiling(length * (1 - ((double)limit / current)))
                    : start + (long)Math.Ceiling(length * (1 - ((limit - current) / (double)previous)));
                return Math.Max(0, fadedAt - now) + TimeSpan.TicksPerSecond;
            }
        }

        public bool IsQuiet(long now, long length)
        {
            lock (gate)
            {
                return now - start >= 2 * length;
            }
        }

        private void Roll(long now, long length)
        {
            if (start == 0)
            {
                start = now;
                return;
            }

            var passed = (now - start) / length;
            if (passed <= 0)
            {
                return;
            }

            previous = passed == 1 ? current : 0;
            current = 0;
            start += passed * length;
        }
    }
}
