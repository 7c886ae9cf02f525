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

    public Task HandleAsync(HttpContext context) =>
        PlayerScript.HandleAsync(context, sessions, (key, cancellationToken) => store.GetPlacingAsync(key, Places, cancellationToken), placing =>
        {
            var reply = new StringBuilder();
            Append(reply, placing!.Score.ToString(CultureInfo.InvariantCulture));
            Append(reply, placing.Rank.ToString(CultureInfo.InvariantCulture));
            foreach (var ranked in placing.Top)
            {
                Append(reply, ranked.Name);
                Append(reply, ranked.Score.ToString(CultureInfo.InvariantCulture));
            }

            return reply.ToString();
        });

    private static void Append(StringBuilder reply, string value) => reply.Append(value).Append(ReplyTexts.Separator);
}
