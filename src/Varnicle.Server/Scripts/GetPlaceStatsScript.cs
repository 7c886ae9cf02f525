using System.Globalization;
using System.Text;

namespace Varnicle.Server.Scripts;

/// <summary>getplacestats: the player's score and rank, then up to three best players with their scores.</summary>
public static class GetPlaceStatsScript
{
    public const int Places = 3;

    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions) =>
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
