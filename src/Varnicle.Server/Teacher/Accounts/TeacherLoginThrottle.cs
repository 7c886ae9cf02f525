using System.Net;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Teachers' sign-ins are limited as players' logins are (the same settings), with counters of their own,
/// so that a guessing run at a teacher's name neither borrows from nor blocks the players' logins.
/// </summary>
public sealed class TeacherLoginThrottle(IOptions<ServerSettings> options, TimeProvider time)
{
    private readonly LoginThrottle throttle = new(options, time);

    public (string Text, TimeSpan RetryAfter)? TryBegin(IPAddress? address, string? nameKey) => throttle.TryBegin(address, nameKey);

    public void Failed(IPAddress? address) => throttle.Failed(address);

    public void Succeeded(string nameKey) => throttle.Succeeded(nameKey);
}
