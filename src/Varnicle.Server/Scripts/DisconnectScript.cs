using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;

namespace Varnicle.Server.Scripts;

/// <summary>disconnect: ends the session of the request's cookie.</summary>
public sealed class DisconnectScript(SessionService sessions)
{
    public async Task HandleAsync(HttpContext context)
    {
        var ended = await sessions.EndAsync(context).ConfigureAwait(false);
        await ScriptReply.WriteAsync(context, ended ? ReplyTexts.Destroyed : ReplyTexts.NoSessionToEnd).ConfigureAwait(false);
    }
}
