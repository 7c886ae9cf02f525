using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>Checks a teacher's name and password and issues the teacher's cookie; also re-checks the account on every request.</summary>
public sealed class TeacherSignIn(TeacherStore teachers, PasswordService passwords, TeacherLoginThrottle throttle)
{
    public const string WrongNameOrPassword = "Wrong name or password.";

    public const string TooManyTries = "Too many sign-in attempts. Please wait a minute and try again.";

    public const string TooManyTriesFromHere = "Too many failed sign-ins from here. Please wait a moment and try again.";

    /// <summary>Signs the teacher in; returns the message to show when that fails, or null when it worked.</summary>
    public async Task<string?> SignInAsync(HttpContext context, string name, string password)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (name.Length == 0 || password.Length == 0)
        {
            return "Please enter your name and password.";
        }

        var nameKey = PlayerNames.IsValid(name) ? PlayerNames.Key(name) : null;
        var attempt = new LoginAttempt(context.Connection.RemoteIpAddress, nameKey);
        if (await throttle.BeginAsync(attempt, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            return refusal.Reason == LoginRefusalReason.TooManyFromAddress ? TooManyTriesFromHere : TooManyTries;
        }

        var outcome = LoginOutcome.NotChecked;
        TeacherAccount? account;
        try
        {
            account = nameKey is null ? null : await teachers.FindAsync(nameKey, context.RequestAborted).ConfigureAwait(false);
            var check = passwords.Check(account?.PasswordHash, password);
            outcome = account is null || check == PasswordCheck.Wrong ? LoginOutcome.Failed : LoginOutcome.Succeeded;
        }
        finally
        {
            throttle.Finish(attempt, outcome);
        }

        if (account is null || outcome == LoginOutcome.Failed)
        {
            return WrongNameOrPassword;
        }

        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.Name, account.Name), new Claim(ClaimTypes.NameIdentifier, account.NameKey), new Claim(TeacherCookie.TeacherClaim, "yes")],
            TeacherCookie.Scheme);
        await context.SignInAsync(TeacherCookie.Scheme, new ClaimsPrincipal(identity)).ConfigureAwait(false);
        return null;
    }

    /// <summary>A cookie of a removed teacher stops working at its next request.</summary>
    public static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var key = context.Principal?.FindFirstValue(ClaimTypes.NameIdentifier);
        var store = context.HttpContext.RequestServices.GetRequiredService<TeacherStore>();
        if (key is null || await store.FindAsync(key, context.HttpContext.RequestAborted).ConfigureAwait(false) is null)
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(TeacherCookie.Scheme).ConfigureAwait(false);
        }
    }
}
