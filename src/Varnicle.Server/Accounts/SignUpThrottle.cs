using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Limits sign-ups per client address and window: each costs a password hash, so an unlimited stream of them
/// slows every player down. The default lets a whole class sign up from one school address within minutes.
/// </summary>
public sealed class SignUpThrottle(IOptions<ServerSettings> options, TimeProvider time)
{
    private readonly WindowCounter addresses = new(options.Value.SignUpsPerAddress, options.Value.RateLimitWindow, time);

    /// <summary>How long until the address may sign up again.</summary>
    public TimeSpan RetryAfter(IPAddress? address) => addresses.TimeUntilBelow(address);

    /// <summary>Counts a sign-up from the address; false, counting nothing, when the address has reached the limit.</summary>
    public bool TryCount(IPAddress? address)
    {
        if (addresses.IsOver(address))
        {
            return false;
        }

        addresses.Add(address);
        return true;
    }
}
