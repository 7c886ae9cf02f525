using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Scripts;

/// <summary>getplacestats: the player's score and rank, then up to three best players with their scores.</summary>
public sealed class GetPlaceStatsScript(IGameStore store, SessionService sessions)
{
    public const int Places = 3;

    public async Task HandleAsync(HttpContext context)
    {
        if (await PlayerScript.RequireAsync(context, sessions).ConfigureAwait(false) is not { } player)
        {
            return;
        }

        var placing = await store.GetPlacingAsync(player.PlayerKey, Places, context.RequestAborted).ConfigureAwait(false);
        if (placing is null)
        {
            await ScriptReply.WriteAsync(context, ReplyTexts.NotLoggedIn).ConfigureAwait(false);
            return;
        }

        var reply = new StringBuilder();
        Append(reply, placing.Score.ToString(CultureInfo.InvariantCulture));
        Append(reply, placing.Rank.ToString(CultureInfo.InvariantCulture));
        foreach (var ranked in placing.Top)
        {
            Append(reply, ranked.Name);
            Append(reply, ranked.Score.ToString(CultureInfo.InvariantCulture));
        }

        await ScriptReply.WriteAsync(context, reply.ToString()).ConfigureAwait(false);
    }

    private static void Append(StringBuilder reply, string value) => reply.Append(value).Append(ReplyTexts.Separator);
}
