/*
 * Takes a sign-up through its checks in turn: required fields, their content, then the sign-up
 * count for the address. Only a request that passes them has its password hashed and its player
 * created. The form keeps the first problem found, so a reply names one fault at a time.
 */
namespace Varnicle.Server.Scripts;

/// <summary>insertuser: signs a player up.</summary>
public static class InsertUserScript
{
    public static async Task HandleAsync(HttpContext context, IGameStore store, PasswordService passwords, SignUpThrottle throttle, ILoginLimiter logins, TimeProvider time)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Optional(ScriptFields.Username) ?? string.Empty;
        var email = form.Optional(ScriptFields.Email) ?? string.Empty;
        var password = form.Optional(ScriptFields.Password) ?? string.Empty;
        var age = form.Optional(ScriptFields.Age) ?? string.Empty;
        var registered = form.Optional(ScriptFields.Registered) ?? string.Empty;
        if (form.Problem is null && (name.Length == 0 || email.Length == 0 || password.Length == 0))
        {
            form.Reject(ReplyTexts.SignUpFieldsMissing);
        }

        // The ! on ParseRegistered below relies on this check having refused a date that cannot be
        // parsed.
        if (form.Problem is null && SignUpRules.FindProblem(name, email, password, age, registered) is { } problem)
        {
            form.Reject(problem);
        }

        if (form.Problem is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        var address = context.Connection.RemoteIpAddress;
        // Placed after the field checks, so a mistyped form never gets here, while a name that
        // turns out to be taken does.
        if (!await throttle.TryCountAsync(address, context.RequestAborted).ConfigureAwait(false))
        {
            var retryAfter = await throttle.RetryAfterAsync(address, context.RequestAborted).ConfigureAwait(false);
            await ScriptReply.WriteRefusalAsync(context, ReplyTexts.TooManySignUps(retryAfter), retryAfter).ConfigureAwait(false);
            return;
        }

        // The key is what login looks up; the name beside it keeps its typed spelling, which login
        // compares exactly. The date is written year first in the invariant culture, whatever the
        // server's locale.
        var player = new NewPlayer(
            PlayerNames.Key(name),
            name,
            email,
            passwords.Hash(password),
            SignUpRules.ParseAge(age),
            SignUpRules.ParseRegistered(registered)!.Value.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            time.GetUtcNow().ToUnixTimeMilliseconds());
        // No lookup comes before this: the store's answer alone decides between the two replies.
        var created = await store.CreatePlayerAsync(player, context.RequestAborted).ConfigureAwait(false);
        if (created)
        {
            // A pupil who signed up at school has, for the limits, logged in from there.
            await logins.SignedUpAsync(address, player.NameKey).ConfigureAwait(false);
        }

        await ScriptReply.WriteAsync(context, created ? ReplyTexts.UserCreated : ReplyTexts.NameTaken).ConfigureAwait(false);
    }
}
