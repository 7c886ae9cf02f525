/*
 * Passes the request to the session service to end its session, and words the reply by whether the
 * service reports one ended.
 */
namespace Varnicle.Server.Scripts;

/// <summary>disconnect: ends the session of the request's cookie.</summary>
public static class DisconnectScript
{
    public static async Task HandleAsync(HttpContext context, SessionService sessions)
    {
        var ended = await sessions.EndAsync(context).ConfigureAwait(false);
        await ScriptReply.WriteAsync(context, ended ? ReplyTexts.Destroyed : ReplyTexts.NoSessionToEnd).ConfigureAwait(false);
    }
}
