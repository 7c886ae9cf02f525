using System.Globalization;

namespace Varnicle.Server.Scripts;

/// <summary>check: logs a player in and starts a session; answers "Success|name|level".</summary>
public static class CheckScript
{
    public const int PointsPerLevel = 10;

    public static async Task HandleAsync(HttpContext context, IGameStore store, PasswordService passwords, SessionService sessions)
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

        var player = PlayerNames.IsValid(name)
            ? await store.FindPlayerAsync(PlayerNames.Key(name), context.RequestAborted).ConfigureAwait(false)
            : null;

        // The name must be the signed-up one exactly, as the game compares names exactly; a different
        // letter case fails like an unknown name, after the same amount of hashing work.
        if (player is not null && !string.Equals(player.Name, name, StringComparison.Ordinal))
        {
            player = null;
        }

        var check = passwords.Check(player?.PasswordHash, password);
        if (player is null || check == PasswordCheck.Wrong)
        {
            await ScriptReply.WriteAsync(context, ReplyTexts.LoginFailed).ConfigureAwait(false);
            return;
        }

        if (check == PasswordCheck.RightButRehash)
        {
            await store.UpdatePasswordHashAsync(player.NameKey, passwords.Hash(password), context.RequestAborted).ConfigureAwait(false);
        }

        await sessions.StartAsync(context, player.NameKey).ConfigureAwait(false);
        var level = 1 + (player.Score / PointsPerLevel);
        await ScriptReply.WriteAsync(context, string.Create(CultureInfo.InvariantCulture, $"Success|{player.Name}|{level}")).ConfigureAwait(false);
    }
}
