namespace Varnicle.Server.Scripts;

/// <summary>check: logs a player in and starts a session; answers "Success|name|level".</summary>
public static class CheckScript
{
    public const int PointsPerLevel = LoginReply.PointsPerLevel;

    /// <summary>The level a score stands for (the rule the game also uses to show a level between logins).</summary>
    public static long LevelOf(long score) => LoginReply.LevelOf(score);

    public static async Task HandleAsync(HttpContext context, IGameStore store, PasswordService passwords, SessionService sessions, ILoginLimiter limiter)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Optional(ScriptFields.Username) ?? string.Empty;
        var password = form.Optional(ScriptFields.Password) ?? string.Empty;
        if (form.Problem is null && (name.Length == 0 || password.Length == 0))
        {
            form.Reject(ReplyTexts.LoginFieldsMissing);
        }

        if (form.Problem is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        // Only well-formed names get a failure count of their own, so made-up names cannot fill memory.
        var nameKey = PlayerNames.IsValid(name) ? PlayerNames.Key(name) : null;
        var attempt = new LoginAttempt(context.Connection.RemoteIpAddress, nameKey);
        if (await limiter.BeginAsync(attempt, context.RequestAborted).ConfigureAwait(false) is { } limited)
        {
            var text = limited.Reason == LoginRefusalReason.TooManyFromAddress ? ReplyTexts.TooManyLoginsFromHere : ReplyTexts.TooManyLogins;
            await ScriptReply.WriteRefusalAsync(context, text, limited.RetryAfter).ConfigureAwait(false);
            return;
        }

        var outcome = LoginOutcome.NotChecked;
        StoredPlayer? player;
        try
        {
            player = nameKey is null ? null : await store.FindPlayerAsync(nameKey, context.RequestAborted).ConfigureAwait(false);

            // The name must be the signed-up one exactly, as the game compares names exactly; a different
            // letter case fails like an unknown name, after the same amount of hashing work.
            if (player is not null && !string.Equals(player.Name, name, StringComparison.Ordinal))
            {
                player = null;
            }

            var check = passwords.Check(player?.PasswordHash, password);
            if (player is null || check == PasswordCheck.Wrong)
            {
                outcome = LoginOutcome.Failed;
                await ScriptReply.WriteAsync(context, ReplyTexts.LoginFailed).ConfigureAwait(false);
                return;
            }

            outcome = LoginOutcome.Succeeded;
            if (check == PasswordCheck.RightButRehash)
            {
                await store.UpdatePasswordHashAsync(player.NameKey, passwords.Hash(password), context.RequestAborted).ConfigureAwait(false);
            }
        }
        finally
        {
            await limiter.FinishAsync(attempt, outcome).ConfigureAwait(false);
        }

        await sessions.StartAsync(context, player.NameKey).ConfigureAwait(false);
        var level = LevelOf(player.Score);
        await ScriptReply.WriteAsync(context, new LoginReply(player.Name, level).Write()).ConfigureAwait(false);
    }
}
