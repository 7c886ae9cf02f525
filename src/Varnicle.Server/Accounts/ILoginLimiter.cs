using System.Net;

namespace Varnicle.Server.Accounts;

/// <summary>
/// The limits on password checks, for players' logins and teachers' sign-ins alike. Before a password is checked
/// the caller asks <see cref="BeginAsync"/>; when the attempt may go ahead, it reports the outcome with
/// <see cref="FinishAsync"/> (always, also when the check throws), and a successful sign-up is reported with
/// <see cref="SignedUpAsync"/>. The counters may live in this server's memory or in the database several servers share.
/// </summary>
public interface ILoginLimiter
{
    /// <summary>The refusal to answer, or null when the password may be checked now (the call may wait a little first).</summary>
    Task<LoginRefusal?> BeginAsync(LoginAttempt attempt, CancellationToken cancellationToken);

    /// <summary>Ends an attempt that <see cref="BeginAsync"/> let through (not cancellable: it must be counted).</summary>
    Task FinishAsync(LoginAttempt attempt, LoginOutcome outcome);

    /// <summary>A name signed up from this address counts as one that has logged in from there.</summary>
    Task SignedUpAsync(IPAddress? address, string nameKey);
}

/// <summary>A login attempt: the client's address and the name's key, or null for a name that cannot exist.</summary>
public sealed record LoginAttempt(IPAddress? Address, string? NameKey);

/// <summary>Why an attempt is refused before its password is checked, and when to try again.</summary>
public sealed record LoginRefusal(LoginRefusalReason Reason, TimeSpan RetryAfter);

public enum LoginOutcome
{
    Failed,
    Succeeded,

    /// <summary>The check did not happen (the database failed, the client went away): counts as nothing.</summary>
    NotChecked,
}

public enum LoginRefusalReason
{
    /// <summary>The name has failed too often lately (from this address, or from everywhere).</summary>
    TooManyForName,

    /// <summary>This address has failed too often lately and its next password check is not due yet.</summary>
    TooManyFromAddress,
}
