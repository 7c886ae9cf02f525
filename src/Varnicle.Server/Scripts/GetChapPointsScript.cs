using System.Globalization;
using System.Text;

namespace Varnicle.Server.Scripts;

/// <summary>getchappoints: each chapter of the bank, in course order, with the player's points in it.</summary>
public static class GetChapPointsScript
{
    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog) => PlayerScript.HandleAsync(context, sessions, store.GetRightAnswersAsync, rights =>
    {
        var points = rights.GroupBy(r => r.Chapter, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var reply = new StringBuilder();
        foreach (var chapter in catalog.Chapters)
        {
            reply.Append(chapter).Append(ReplyTexts.Separator)
                .Append(points.GetValueOrDefault(chapter).ToString(CultureInfo.InvariantCulture)).Append(ReplyTexts.Separator);
        }

        return reply.ToString();
    });
}
