using System.Security.Claims;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>The teacher a request comes from, and whether they are an administrator, read once per request.</summary>
public sealed class SignedInTeacher(IHttpContextAccessor accessor, TeacherRoles roles)
{
    private bool? admin;

    /// <summary>The teacher's name key (the sign-in's claim).</summary>
    public string Key => accessor.HttpContext?.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? string.Empty;

    public async Task<bool> IsAdminAsync(CancellationToken cancellationToken)
    {
        admin ??= Key.Length > 0 && await roles.IsAdminAsync(Key, cancellationToken).ConfigureAwait(false);
        return admin.Value;
    }
}
