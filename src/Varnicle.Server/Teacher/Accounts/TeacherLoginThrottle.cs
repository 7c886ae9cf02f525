using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Teachers' sign-ins are limited as players' logins are (the same settings), with counters of their own,
/// so that a guessing run at a teacher's name neither borrows from nor blocks the players' logins.
/// </summary>
public sealed class TeacherLoginThrottle(IOptions<ServerSettings> options, TimeProvider time, ILimitStore store) : ILoginLimiter
{
    private readonly LoginThrottle throttle = new(options, time, store, "teacher");

    public Task<LoginRefusal?> BeginAsync(LoginAttempt attempt, CancellationToken cancellationToken) => throttle.BeginAsync(attempt, cancellationToken);

    public Task FinishAsync(LoginAttempt attempt, LoginOutcome outcome) => throttle.FinishAsync(attempt, outcome);

    public Task SignedUpAsync(IPAddress? address, string nameKey) => throttle.SignedUpAsync(address, nameKey);
}
