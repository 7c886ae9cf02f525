using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Slows down password guessing without letting anyone shut a player or a class out. Only failed checks count.
/// <list type="bullet">
/// <item>Per name and address: a few free failures, then each further check waits a delay that doubles with every
/// failure, up to a longest delay. A guesser at one address does not delay the owner at another.</item>
/// <item>Per name alone, from every address together: ten times as many free failures, then the same doubling
/// delay, except from an address the name has logged in from before.</item>
/// <item>Per address: a burst of failures per window is free; past it, the address's checks of names that have
/// not logged in from there take turns, one every window / limit, so guessing across names stays as slow as
/// the limit says while classmates who have logged in from the same address get in as always.</item>
/// </list>
/// A check in flight counts as nothing until it ends: past the free failures, a further attempt waits for the
/// ones in flight, so that many guesses sent at once cannot slip past the delay together, while many right
/// passwords sent at once all get in.
/// </summary>
public sealed class LoginThrottle : ILoginLimiter
{
    // Failures are forgotten after this long without a new one; an address's logins after this long without one.
    private static readonly TimeSpan ForgetFailuresAfter = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan ForgetLoginsAfter = TimeSpan.FromDays(90);

    // The longest an attempt is held for its turn, or for the attempts in flight before it, before it is refused.
    private static readonly TimeSpan LongestTurnWait = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan LongestInFlightWait = TimeSpan.FromSeconds(10);

    private const int NameAloneFactor = 10;
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Failures> pairs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Failures> names = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> loggedInFrom = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Turns> turns = new(StringComparer.Ordinal);
    private readonly WindowCounter addresses;
    private readonly TimeProvider time;
    private readonly int freeFailures;
    private readonly TimeSpan longestDelay;
    private readonly TimeSpan turnInterval;
    private long lastPrune;

    public LoginThrottle(IOptions<ServerSettings> options, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = options.Value;
        this.time = time;
        freeFailures = settings.FreeLoginFailuresPerName;
        longestDelay = TimeSpan.FromSeconds(settings.LongestLoginDelaySeconds);
        addresses = new WindowCounter(settings.LoginFailuresPerAddress, settings.RateLimitWindow, time);
        turnInterval = settings.RateLimitWindow / Math.Max(1, settings.LoginFailuresPerAddress);
    }

    public async Task<LoginRefusal?> BeginAsync(LoginAttempt attempt, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        var address = WindowCounter.Key(attempt.Address);
        var pairKey = attempt.NameKey is null ? null : PairKey(address, attempt.NameKey);
        var known = pairKey is not null && loggedInFrom.ContainsKey(pairKey);
        var now = time.GetUtcNow();
        if (!known && attempt.NameKey is not null && names.TryGetValue(attempt.NameKey, out var everywhere)
            && everywhere.WaitLeft(now, freeFailures * NameAloneFactor, longestDelay, ForgetFailuresAfter) is { } nameWait)
        {
            return new LoginRefusal(LoginRefusalReason.TooManyForName, nameWait);
        }

        Failures? pair = null;
        if (pairKey is not null)
        {
            pair = pairs.GetOrAdd(pairKey, _ => new Failures());
            if (await pair.BeginAsync(time, freeFailures, longestDelay, ForgetFailuresAfter, LongestInFlightWait, cancellationToken).ConfigureAwait(false) is { } pairWait)
            {
                return new LoginRefusal(LoginRefusalReason.TooManyForName, pairWait);
            }
        }

        if (!known && addresses.IsOver(attempt.Address))
        {
            var wait = turns.GetOrAdd(address, _ => new Turns()).Take(time.GetUtcNow(), turnInterval, LongestTurnWait, out var refused);
            if (refused)
            {
                pair?.Cancel();
                return new LoginRefusal(LoginRefusalReason.TooManyFromAddress, wait);
            }

            if (wait > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(wait, time, cancellationToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    pair?.Cancel();
                    throw;
                }
            }
        }

        Prune(now);
        return null;
    }

    public void Finish(LoginAttempt attempt, LoginOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        var succeeded = outcome == LoginOutcome.Succeeded;
        var now = time.GetUtcNow();
        var address = WindowCounter.Key(attempt.Address);
        if (attempt.NameKey is { } nameKey)
        {
            var pairKey = PairKey(address, nameKey);
            if (pairs.TryGetValue(pairKey, out var pair))
            {
                if (outcome == LoginOutcome.NotChecked)
                {
                    pair.Cancel();
                }
                else
                {
                    pair.End(now, succeeded);
                }
            }

            if (outcome == LoginOutcome.NotChecked)
            {
                return;
            }

            if (succeeded)
            {
                loggedInFrom[pairKey] = now.UtcTicks;
            }
            else
            {
                names.GetOrAdd(nameKey, _ => new Failures()).Record(now);
            }
        }

        if (outcome == LoginOutcome.Failed)
        {
            addresses.Add(attempt.Address);
        }
    }

    public void SignedUp(System.Net.IPAddress? address, string nameKey)
    {
        ArgumentNullException.ThrowIfNull(nameKey);
        loggedInFrom[PairKey(WindowCounter.Key(address), nameKey)] = time.GetUtcNow().UtcTicks;
    }

    private static string PairKey(string address, string nameKey) => address + "\n" + nameKey;

    private void Prune(DateTimeOffset now)
    {
        // At most once a minute, so that many live names do not make every login walk them all.
        var ticks = now.UtcTicks;
        var last = Interlocked.Read(ref lastPrune);
        if (pairs.Count + names.Count + loggedInFrom.Count + turns.Count <= PruneAbove || ticks - last < TimeSpan.TicksPerMinute
            || Interlocked.CompareExchange(ref lastPrune, ticks, last) != last)
        {
            return;
        }

        foreach (var map in new[] { pairs, names })
        {
            foreach (var (key, failures) in map)
            {
                if (failures.IsForgotten(now, ForgetFailuresAfter))
                {
                    map.TryRemove(key, out _);
                }
            }
        }

        foreach (var (key, at) in loggedInFrom)
        {
            if (ticks - at > ForgetLoginsAfter.Ticks)
            {
                loggedInFrom.TryRemove(key, out _);
            }
        }

        foreach (var (key, next) in turns)
        {
            if (next.IsPast(now))
            {
                turns.TryRemove(key, out _);
            }
        }
    }

    /// <summary>Failed checks of one name (at one address, or everywhere), and the checks in flight.</summary>
    private sealed class Failures
    {
        private readonly Lock gate = new();
        private int count;
        private int inFlight;
        private DateTimeOffset last;
        private TaskCompletionSource? ended;

        /// <summary>Null when the check may go ahead (counted in flight), else how long to wait.</summary>
        public async Task<TimeSpan?> BeginAsync(TimeProvider time, int free, TimeSpan longest, TimeSpan forgetAfter, TimeSpan longestWait, CancellationToken cancellationToken)
        {
            var giveUpAt = time.GetTimestamp() + (long)(longestWait.TotalSeconds * time.TimestampFrequency);
            while (true)
            {
                Task waitFor;
                lock (gate)
                {
                    var now = time.GetUtcNow();
                    if (WaitLeftLocked(now, free, longest, forgetAfter) is { } wait)
                    {
                        return wait;
                    }

                    // Within the free failures, as many at once as would still be within them if all failed; past them, one at a time.
                    if (inFlight == 0 || count + inFlight < free)
                    {
                        inFlight++;
                        return null;
                    }

                    ended ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    waitFor = ended.Task;
                }

                var left = time.GetElapsedTime(time.GetTimestamp(), giveUpAt);
                if (left <= TimeSpan.Zero)
                {
                    return TimeSpan.FromSeconds(1);
                }

                try
                {
                    await waitFor.WaitAsync(left, cancellationToken).ConfigureAwait(false);
                }
                catch (TimeoutException)
                {
                    return TimeSpan.FromSeconds(1);
                }
            }
        }

        public void End(DateTimeOffset now, bool succeeded)
        {
            lock (gate)
            {
                inFlight = Math.Max(0, inFlight - 1);
                if (succeeded)
                {
                    count = 0;
                }
                else
                {
                    RecordLocked(now);
                }

                Wake();
            }
        }

        /// <summary>An attempt let through here but refused by another limit before its check.</summary>
        public void Cancel()
        {
            lock (gate)
            {
                inFlight = Math.Max(0, inFlight - 1);
                Wake();
            }
        }

        public void Record(DateTimeOffset now)
        {
            lock (gate)
            {
                RecordLocked(now);
            }
        }

        public TimeSpan? WaitLeft(DateTimeOffset now, int free, TimeSpan longest, TimeSpan forgetAfter)
        {
            lock (gate)
            {
                return WaitLeftLocked(now, free, longest, forgetAfter);
            }
        }

        public bool IsForgotten(DateTimeOffset now, TimeSpan forgetAfter)
        {
            lock (gate)
            {
                return inFlight == 0 && now - last >= forgetAfter;
            }
        }

        private TimeSpan? WaitLeftLocked(DateTimeOffset now, int free, TimeSpan longest, TimeSpan forgetAfter)
        {
            if (now - last >= forgetAfter)
            {
                count = 0;
            }

            if (count < free)
            {
                return null;
            }

            var allowedAt = last + Delay(count - free, longest);
            return now < allowedAt ? allowedAt - now : null;
        }

        private void RecordLocked(DateTimeOffset now)
        {
            if (now - last >= ForgetFailuresAfter)
            {
                count = 0;
            }

            count++;
            last = now;
        }

        private void Wake()
        {
            ended?.TrySetResult();
            ended = null;
        }

        // One second after the first failure past the free ones, then twice as long each time.
        private static TimeSpan Delay(int beyondFree, TimeSpan longest) =>
            beyondFree >= 30 ? longest : TimeSpan.FromTicks(Math.Min(longest.Ticks, TimeSpan.TicksPerSecond << beyondFree));
    }

    /// <summary>When an address over its failures may next have a password checked.</summary>
    private sealed class Turns
    {
        private readonly Lock gate = new();
        private DateTimeOffset next;

        /// <summary>How long until the turn taken; refused (taking nothing) when that would be longer than <paramref name="longestWait"/>.</summary>
        public TimeSpan Take(DateTimeOffset now, TimeSpan interval, TimeSpan longestWait, out bool refused)
        {
            lock (gate)
            {
                var start = next > now ? next : now;
                var wait = start - now;
                refused = wait > longestWait;
                if (!refused)
                {
                    next = start + interval;
                }

                return refused ? wait - longestWait : wait;
            }
        }

        public bool IsPast(DateTimeOffset now)
        {
            lock (gate)
            {
                return next < now;
            }
        }
    }
}
