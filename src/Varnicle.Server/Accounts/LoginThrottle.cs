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
/// passwords sent at once all get in. The counts are kept in a <see cref="ILimitStore"/>, under a prefix of this
/// limiter's own: on a database several servers share, the limits are those of one server.
/// </summary>
public sealed class LoginThrottle : ILoginLimiter
{
    // Failures are forgotten after this long without a new one; an address's logins after this long without one.
    private static readonly TimeSpan ForgetFailuresAfter = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan ForgetLoginsAfter = TimeSpan.FromDays(90);

    // The longest an attempt is held for its turn, or for the attempts in flight before it, before it is refused.
    private static readonly TimeSpan LongestTurnWait = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan LongestInFlightWait = TimeSpan.FromSeconds(10);

    // An attempt in flight that has not ended after this long (its server stopped mid-check) no longer holds others up.
    private static readonly TimeSpan InFlightLease = TimeSpan.FromSeconds(30);

    private const int NameAloneFactor = 10;

    private readonly ILimitStore store;
    private readonly string prefix;
    private readonly WindowCounter addresses;
    private readonly TimeProvider time;
    private readonly int freeFailures;
    private readonly TimeSpan longestDelay;
    private readonly TimeSpan turnInterval;

    public LoginThrottle(IOptions<ServerSettings> options, TimeProvider time, ILimitStore store)
        : this(options, time, store, "login")
    {
    }

    /// <param name="prefix">Keeps this limiter's counts apart from another's in the same store.</param>
    internal LoginThrottle(IOptions<ServerSettings> options, TimeProvider time, ILimitStore store, string prefix)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = options.Value;
        this.time = time;
        this.store = store;
        this.prefix = prefix + ":";
        freeFailures = settings.FreeLoginFailuresPerName;
        longestDelay = TimeSpan.FromSeconds(settings.LongestLoginDelaySeconds);
        addresses = new WindowCounter(store, this.prefix + "address:", settings.LoginFailuresPerAddress, settings.RateLimitWindow, time);
        turnInterval = settings.RateLimitWindow / Math.Max(1, settings.LoginFailuresPerAddress);
    }

    public async Task<LoginRefusal?> BeginAsync(LoginAttempt attempt, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        var address = WindowCounter.Key(attempt.Address);
        var pairKey = attempt.NameKey is null ? null : PairKey(address, attempt.NameKey);
        var known = pairKey is not null && await IsKnownAsync(pairKey, cancellationToken).ConfigureAwait(false);
        if (!known && attempt.NameKey is not null)
        {
            var everywhere = Failures.Of(await store.ReadAsync(NameKey(attempt.NameKey), cancellationToken).ConfigureAwait(false), time.GetUtcNow());
            if (everywhere.WaitLeft(time.GetUtcNow(), freeFailures * NameAloneFactor, longestDelay) is { } nameWait)
            {
                return new LoginRefusal(LoginRefusalReason.TooManyForName, nameWait);
            }
        }

        if (pairKey is not null && await BeginPairAsync(pairKey, cancellationToken).ConfigureAwait(false) is { } pairWait)
        {
            return new LoginRefusal(LoginRefusalReason.TooManyForName, pairWait);
        }

        try
        {
            if (!known && await addresses.IsOverAsync(address, cancellationToken).ConfigureAwait(false))
            {
                var (wait, refused) = await store.ChangeAsync(TurnKey(address), state => TakeTurn(state, time.GetUtcNow()), cancellationToken).ConfigureAwait(false);
                if (refused)
                {
                    await CancelPairAsync(pairKey).ConfigureAwait(false);
                    return new LoginRefusal(LoginRefusalReason.TooManyFromAddress, wait);
                }

                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, time, cancellationToken).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away while its attempt waited its turn: it ends unchecked.
            await CancelPairAsync(pairKey).ConfigureAwait(false);
            throw;
        }

        return null;
    }

    public async Task FinishAsync(LoginAttempt attempt, LoginOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        var address = WindowCounter.Key(attempt.Address);
        if (attempt.NameKey is { } nameKey)
        {
            var pairKey = PairKey(address, nameKey);
            if (outcome == LoginOutcome.NotChecked)
            {
                await CancelPairAsync(pairKey).ConfigureAwait(false);
                return;
            }

            var succeeded = outcome == LoginOutcome.Succeeded;
            await store.ChangeAsync(pairKey, state =>
            {
                var now = time.GetUtcNow();
                var failures = Failures.Of(state, now);
                return (succeeded ? failures with { Count = 0 } : failures.Failed(now)).EndFlight().Keep(now);
            }, CancellationToken.None).ConfigureAwait(false);
            if (succeeded)
            {
                await MarkKnownAsync(pairKey).ConfigureAwait(false);
            }
            else
            {
                await store.ChangeAsync(NameKey(nameKey), state =>
                {
                    var now = time.GetUtcNow();
                    return Failures.Of(state, now).Failed(now).Keep(now);
                }, CancellationToken.None).ConfigureAwait(false);
            }
        }

        if (outcome == LoginOutcome.Failed)
        {
            await addresses.AddAsync(address, CancellationToken.None).ConfigureAwait(false);
        }
    }

    public Task SignedUpAsync(System.Net.IPAddress? address, string nameKey)
    {
        ArgumentNullException.ThrowIfNull(nameKey);
        return MarkKnownAsync(PairKey(WindowCounter.Key(address), nameKey));
    }

    private string PairKey(string address, string nameKey) => prefix + "pair:" + address + "\n" + nameKey;

    private string NameKey(string nameKey) => prefix + "name:" + nameKey;

    private string TurnKey(string address) => prefix + "turn:" + address;

    private string KnownKey(string pairKey) => prefix + "known:" + pairKey[(prefix.Length + "pair:".Length)..];

    /// <summary>Whether the name has logged in (or signed up) from the address lately; the state's A is when it last did.</summary>
    private async Task<bool> IsKnownAsync(string pairKey, CancellationToken cancellationToken)
    {
        var state = await store.ReadAsync(KnownKey(pairKey), cancellationToken).ConfigureAwait(false);
        return !state.IsNew && time.GetUtcNow().UtcTicks - state.A <= ForgetLoginsAfter.Ticks;
    }

    private async Task MarkKnownAsync(string pairKey)
    {
        await store.ChangeAsync(KnownKey(pairKey), _ =>
        {
            var now = time.GetUtcNow();
            return new LimitChange<bool>(new LimitState(now.UtcTicks, 0, 0, 0, 0), now + ForgetLoginsAfter, true);
        }, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>Null when the check may go ahead (then counted in flight), else how long to wait.</summary>
    private async Task<TimeSpan?> BeginPairAsync(string pairKey, CancellationToken cancellationToken)
    {
        var giveUpAt = time.GetTimestamp() + (long)(LongestInFlightWait.TotalSeconds * time.TimestampFrequency);
        while (true)
        {
            var (go, wait, seen) = await store.ChangeAsync(pairKey, state =>
            {
                var now = time.GetUtcNow();
                var failures = Failures.Of(state, now);
                if (failures.WaitLeft(now, freeFailures, longestDelay) is { } left)
                {
                    return LimitChange<(bool, TimeSpan?, long)>.Keep((false, left, state.Version));
                }

                // Within the free failures, as many at once as would still be within them if all failed; past them, one at a time.
                if (failures.InFlight == 0 || failures.Count + failures.InFlight < freeFailures)
                {
                    var flying = failures with { InFlight = failures.InFlight + 1, FlightEndsBy = (now + InFlightLease).UtcTicks };
                    return new LimitChange<(bool, TimeSpan?, long)>(flying.State, flying.ForgetAt, (true, null, 0));
                }

                return LimitChange<(bool, TimeSpan?, long)>.Keep((false, null, state.Version));
            }, cancellationToken).ConfigureAwait(false);
            if (go)
            {
                return null;
            }

            if (wait is not null)
            {
                return wait;
            }

            var left = time.GetElapsedTime(time.GetTimestamp(), giveUpAt);
            if (left <= TimeSpan.Zero)
            {
                return TimeSpan.FromSeconds(1);
            }

            await store.WaitForChangeAsync(pairKey, seen, left, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>An attempt let through by its name and address but refused by another limit, or never checked: no longer in flight.</summary>
    private async Task CancelPairAsync(string? pairKey)
    {
        if (pairKey is null)
        {
            return;
        }

        await store.ChangeAsync(pairKey, state =>
        {
            var now = time.GetUtcNow();
            return Failures.Of(state, now).EndFlight().Keep(now);
        }, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the address's next turn; the state's A is when the one after it comes (ticks). Refused, taking nothing,
    /// when the turn is further off than an attempt waits.
    /// </summary>
    private LimitChange<(TimeSpan Wait, bool Refused)> TakeTurn(LimitState state, DateTimeOffset now)
    {
        var next = new DateTimeOffset(state.A, TimeSpan.Zero);
        var start = next > now ? next : now;
        var wait = start - now;
        if (wait > LongestTurnWait)
        {
            return LimitChange<(TimeSpan, bool)>.Keep((wait - LongestTurnWait, true));
        }

        var after = start + turnInterval;
        return new LimitChange<(TimeSpan, bool)>(state with { A = after.UtcTicks }, after, (wait, false));
    }

    /// <summary>
    /// Failed checks of one name (at one address, or everywhere) and the checks in flight, as kept in a limit's state:
    /// A the failures, B when the last one was (ticks), C the checks in flight, D when they are taken to have ended.
    /// </summary>
    private readonly record struct Failures(long Count, long LastTicks, long InFlight, long FlightEndsBy, LimitState Stored)
    {
        public LimitState State => Stored with { A = Count, B = LastTicks, C = InFlight, D = FlightEndsBy };

        /// <summary>Not before the failures are forgotten, nor while checks are in flight.</summary>
        public DateTimeOffset ForgetAt => new(Math.Max(LastTicks + ForgetFailuresAfter.Ticks, FlightEndsBy), TimeSpan.Zero);

        /// <summary>The state as it stands at <paramref name="now"/>: failures forgotten after a quiet while, flights that outlived their lease ended.</summary>
        public static Failures Of(LimitState state, DateTimeOffset now)
        {
            var ticks = now.UtcTicks;
            var count = ticks - state.B >= ForgetFailuresAfter.Ticks ? 0 : state.A;
            var inFlight = state.D < ticks ? 0 : state.C;
            return new Failures(count, state.B, inFlight, state.D, state);
        }

        public TimeSpan? WaitLeft(DateTimeOffset now, int free, TimeSpan longest)
        {
            if (Count < free)
            {
                return null;
            }

            var allowedAt = new DateTimeOffset(LastTicks, TimeSpan.Zero) + Delay(Count - free, longest);
            return now < allowedAt ? allowedAt - now : null;
        }

        public Failures Failed(DateTimeOffset now) => this with { Count = Count + 1, LastTicks = now.UtcTicks };

        public Failures EndFlight() => this with { InFlight = Math.Max(0, InFlight - 1) };

        public LimitChange<bool> Keep(DateTimeOffset now) => new(State, ForgetAt > now ? ForgetAt : now, true);

        // One second after the first failure past the free ones, then twice as long each time.
        private static TimeSpan Delay(long beyondFree, TimeSpan longest) =>
            beyondFree >= 30 ? longest : TimeSpan.FromTicks(Math.Min(longest.Ticks, TimeSpan.TicksPerSecond << (int)beyondFree));
    }
}
