using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Slows down password guessing without shutting out a class. Only failed logins count. A name may fail a few
/// times freely; after that each further try waits a delay that doubles with every failure, up to a longest
/// delay, and a successful login clears the name's failures. An address may fail a number of times per window,
/// sized so that a school's classes behind one address all get in while a guessing run is stopped.
/// </summary>
public sealed class LoginThrottle
{
    // A name's failures are forgotten after this long without a new one.
    private static readonly TimeSpan ForgetNameAfter = TimeSpan.FromMinutes(15);

    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, NameFailures> names = new(StringComparer.Ordinal);
    private readonly AddressCounter addresses;
    private readonly TimeProvider time;
    private readonly int freeFailures;
    private readonly TimeSpan longestDelay;
    private long lastPrune;

    public LoginThrottle(IOptions<ServerSettings> options, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = options.Value;
        this.time = time;
        freeFailures = settings.FreeLoginFailuresPerName;
        longestDelay = TimeSpan.FromSeconds(settings.LongestLoginDelaySeconds);
        addresses = new AddressCounter(settings.LoginFailuresPerAddress, settings.RateLimitWindow, time);
    }

    /// <summary>
    /// Before checking a password: the refusal to answer and how long the caller must wait, or null when the attempt may go ahead. An attempt
    /// that goes ahead counts as a failure of its name until <see cref="Succeeded"/> says otherwise, so that guesses
    /// sent all at once cannot slip past the delay together.
    /// </summary>
    public (string Text, TimeSpan RetryAfter)? TryBegin(IPAddress? address, string? nameKey)
    {
        if (addresses.IsOver(address))
        {
            return (ReplyTexts.TooManyLoginsFromHere, addresses.RetryAfter);
        }

        if (nameKey is null)
        {
            return null;
        }

        var now = time.GetUtcNow();
        var failures = names.GetOrAdd(nameKey, _ => new NameFailures());
        if (failures.TryBegin(now, freeFailures, longestDelay, ForgetNameAfter) is { } wait)
        {
            return (ReplyTexts.TooManyLogins, wait);
        }

        PruneNames(now);
        return null;
    }

    public void Failed(IPAddress? address) => addresses.Add(address);

    public void Succeeded(string nameKey) => names.TryRemove(nameKey, out _);

    private void PruneNames(DateTimeOffset now)
    {
        // At most once a minute, so that many live names do not make every login walk them all.
        var ticks = now.UtcTicks;
        var last = Interlocked.Read(ref lastPrune);
        if (names.Count <= PruneAbove || ticks - last < TimeSpan.TicksPerMinute || Interlocked.CompareExchange(ref lastPrune, ticks, last) != last)
        {
            return;
        }

        foreach (var (key, failures) in names)
        {
            if (failures.IsForgotten(now, ForgetNameAfter))
            {
                names.TryRemove(key, out _);
            }
        }
    }

    private sealed class NameFailures
    {
        private readonly Lock gate = new();
        private int count;
        private DateTimeOffset last;

        public TimeSpan? TryBegin(DateTimeOffset now, int free, TimeSpan longest, TimeSpan forgetAfter)
        {
            lock (gate)
            {
                if (now - last >= forgetAfter)
                {
                    count = 0;
                }

                if (count >= free)
                {
                    var delay = Delay(count - free, longest);
                    var allowedAt = last + delay;
                    if (now < allowedAt)
                    {
                        return allowedAt - now;
                    }
                }

                count++;
                last = now;
                return null;
            }
        }

        public bool IsForgotten(DateTimeOffset now, TimeSpan forgetAfter)
        {
            lock (gate)
            {
                return now - last >= forgetAfter;
            }
        }

        // One second after the first failure past the free ones, then twice as long each time.
        private static TimeSpan Delay(int beyondFree, TimeSpan longest) =>
            beyondFree >= 30 ? longest : TimeSpan.FromTicks(Math.Min(longest.Ticks, TimeSpan.TicksPerSecond << beyondFree));
    }
}
