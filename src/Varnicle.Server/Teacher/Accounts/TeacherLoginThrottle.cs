using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Teachers' sign-ins are limited as players' logins are (the same settings), with counters of their own,
/// so that a guessing run at a teacher's name neither borrows from nor blocks the players' logins.
/// </summary>
public sealed class TeacherLoginThrottle(IOptions<ServerSettings> options, TimeProvider time) : ILoginLimiter
{
    private readonly LoginThrottle throttle = new(options, time);

    public Task<LoginRefusal?> BeginAsync(LoginAttempt attempt, CancellationToken cancellationToken) => throttle.BeginAsync(attempt, cancellationToken);

    public void Finish(LoginAttempt attempt, LoginOutcome outcome) => throttle.Finish(attempt, outcome);

    public void SignedUp(IPAddress? address, string nameKey) => throttle.SignedUp(address, nameKey);
}
