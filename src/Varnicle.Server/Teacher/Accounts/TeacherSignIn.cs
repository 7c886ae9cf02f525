using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>Checks a teacher's name and password and issues the teacher's cookie; also re-checks the account on every request.</summary>
public sealed class TeacherSignIn(TeacherStore teachers, PasswordService passwords, TeacherLoginThrottle throttle, TimeProvider time)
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
            await throttle.FinishAsync(attempt, outcome).ConfigureAwait(false);
        }

        if (account is null || outcome == LoginOutcome.Failed)
        {
            return WrongNameOrPassword;
        }

        // The sign-in's own token: every copy of the cookie carries it, and it works only while its row is kept.
        var token = SessionTokens.NewToken();
        await teachers.StartSignInAsync(account.NameKey, SessionTokens.Hash(token)!, time.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted).ConfigureAwait(false);
        var identity = new ClaimsIdentity(
            [
                new Claim(ClaimTypes.Name, account.Name), new Claim(ClaimTypes.NameIdentifier, account.NameKey), new Claim(TeacherCookie.TeacherClaim, "yes"),
                new Claim(TeacherCookie.SignInClaim, token),
            ],
            TeacherCookie.Scheme);
        await context.SignInAsync(TeacherCookie.Scheme, new ClaimsPrincipal(identity)).ConfigureAwait(false);
        return null;
    }

    /// <summary>Ends the sign-in of this request's cookie, and so every copy of it.</summary>
    public async Task SignOutAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (SessionTokens.Hash(context.User.FindFirstValue(TeacherCookie.SignInClaim)) is { } hash)
        {
            await teachers.EndSignInAsync(hash, context.RequestAborted).ConfigureAwait(false);
        }

        await context.SignOutAsync(TeacherCookie.Scheme).ConfigureAwait(false);
    }

    /// <summary>A cookie whose sign-in has ended (signed out, a new password, the teacher removed) stops working at its next request.</summary>
    public static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var key = context.Principal?.FindFirstValue(ClaimTypes.NameIdentifier);
        var hash = SessionTokens.Hash(context.Principal?.FindFirstValue(TeacherCookie.SignInClaim));
        var store = context.HttpContext.RequestServices.GetRequiredService<TeacherStore>();
        if (key is null || hash is null || await store.FindBySignInAsync(hash, context.HttpContext.RequestAborted).ConfigureAwait(false) is not { } account
            || account.NameKey != key)
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(TeacherCookie.Scheme).ConfigureAwait(false);
        }
    }
}
