using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Limits sign-ups per client address and window: each costs a password hash, so an unlimited stream of them
/// slows every player down. The default lets a whole class sign up from one school address within minutes.
/// </summary>
public sealed class SignUpThrottle(IOptions<ServerSettings> options, TimeProvider time, ILimitStore store)
{
    private readonly WindowCounter addresses = new(store, "signup:", options.Value.SignUpsPerAddress, options.Value.RateLimitWindow, time);

    /// <summary>How long until the address may sign up again.</summary>
    public ValueTask<TimeSpan> RetryAfterAsync(IPAddress? address, CancellationToken cancellationToken) =>
        addresses.TimeUntilBelowAsync(WindowCounter.Key(address), cancellationToken);

    /// <summary>Counts a sign-up from the address; false, counting nothing, when the address has reached the limit.</summary>
    public ValueTask<bool> TryCountAsync(IPAddress? address, CancellationToken cancellationToken) =>
        addresses.TryAddAsync(WindowCounter.Key(address), cancellationToken);
}
