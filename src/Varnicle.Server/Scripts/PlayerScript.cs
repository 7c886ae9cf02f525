using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Scripts;

/// <summary>Reads the one field of the phone's scripts, usernamePost, and checks it against the session.</summary>
public static class PlayerScript
{
    /// <summary>The session's player when the request may act for it; otherwise the refusal has been answered and null is returned.</summary>
    public static async Task<SessionPlayer?> RequireAsync(HttpContext context, SessionService sessions)
    {
        ArgumentNullException.ThrowIfNull(sessions);
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return null;
        }

        var (player, refusal) = await sessions.RequirePlayerAsync(context, name).ConfigureAwait(false);
        if (player is null)
        {
            await ScriptReply.WriteAsync(context, refusal!).ConfigureAwait(false);
        }

        return player;
    }
}
