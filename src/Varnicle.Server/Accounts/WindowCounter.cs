using System.Net;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Counts events (failed logins and sign-ups per client address, results per session) over a sliding window, estimated from the
/// counts of the current and the previous fixed window, so that the limit cannot be doubled at a window's edge. The counts
/// are kept in a <see cref="ILimitStore"/> under this counter's prefix: behind several servers on one database, one count for all.
/// </summary>
public sealed class WindowCounter(ILimitStore store, string prefix, int limit, TimeSpan window, TimeProvider time)
{
    // The state's numbers: A the current window's start (ticks), B its count, C the previous window's count.

    /// <summary>True when the key has reached the limit.</summary>
    public async ValueTask<bool> IsOverAsync(string key, CancellationToken cancellationToken)
    {
        var now = Now();
        var state = await store.ReadAsync(prefix + key, cancellationToken).ConfigureAwait(false);
        return Estimate(Roll(state, now), now) >= limit;
    }

    /// <summary>Time until the key is below the limit again (zero when it is), at most two windows.</summary>
    public async ValueTask<TimeSpan> TimeUntilBelowAsync(string key, CancellationToken cancellationToken)
    {
        var now = Now();
        var state = Roll(await store.ReadAsync(prefix + key, cancellationToken).ConfigureAwait(false), now);
        if (Estimate(state, now) < limit)
        {
            return TimeSpan.Zero;
        }

        // The moment the estimate falls below the limit, and a second more to be clear of it. When this window's count
        // alone reaches the limit, it fades through the next window as the previous one fades through this.
        var (start, current, previous) = (state.A, state.B, state.C);
        var length = window.Ticks;
        var fadedAt = current >= limit
            ? start + length + (long)Math.Ceiling(length * (1 - ((double)limit / current)))
            : start + (long)Math.Ceiling(length * (1 - ((limit - current) / (double)previous)));
        return TimeSpan.FromTicks(Math.Max(0, fadedAt - now) + TimeSpan.TicksPerSecond);
    }

    /// <summary>Counts one event for the key.</summary>
    public ValueTask AddAsync(string key, CancellationToken cancellationToken) =>
        new(store.ChangeAsync(prefix + key, state => Counted(state, Now()), cancellationToken).AsTask());

    /// <summary>Counts one event for the key unless it has reached the limit; false, counting nothing, when it has.</summary>
    public ValueTask<bool> TryAddAsync(string key, CancellationToken cancellationToken)
    {
        if (store is IWindowCountingStore counting)
        {
            return counting.TryCountInWindowAsync(prefix + key, limit, window, cancellationToken);
        }

        return store.ChangeAsync(prefix + key, state =>
        {
            var now = Now();
            return Estimate(Roll(state, now), now) >= limit ? LimitChange<bool>.Keep(false) : Counted(state, now);
        }, cancellationToken);
    }

    /// <summary>An IPv4 client seen through an IPv6 socket counts as the IPv4 address.</summary>
    internal static string Key(IPAddress? address) => address switch
    {
        null => "unknown",
        { IsIPv4MappedToIPv6: true } => address.MapToIPv4().ToString(),
        _ => address.ToString(),
    };

    private LimitChange<bool> Counted(LimitState state, long now)
    {
        var rolled = Roll(state, now);
        // Forgotten once both windows it counts in are over.
        return new LimitChange<bool>(rolled with { B = rolled.B + 1 }, new DateTimeOffset(rolled.A + (2 * window.Ticks), TimeSpan.Zero), true);
    }

    private double Estimate(LimitState state, long now)
    {
        var elapsed = (double)(now - state.A) / window.Ticks;
        return state.B + (state.C * (1 - elapsed));
    }

    /// <summary>The state with its windows moved on to the one holding <paramref name="now"/>.</summary>
    private LimitState Roll(LimitState state, long now)
    {
        if (state.A == 0)
        {
            return state with { A = now, B = 0, C = 0 };
        }

        var passed = (now - state.A) / window.Ticks;
        if (passed <= 0)
        {
            return state;
        }

        return state with { A = state.A + (passed * window.Ticks), B = 0, C = passed == 1 ? state.B : 0 };
    }

    private long Now() => time.GetUtcNow().UtcTicks;
}
