using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Scripts;

/// <summary>getchappoints: each chapter of the bank, in course order, with the player's points in it.</summary>
public sealed class GetChapPointsScript(IGameStore store, SessionService sessions, QuestionCatalog catalog)
{
    public Task HandleAsync(HttpContext context) => PlayerScript.HandleAsync(context, sessions, store.GetRightAnswersAsync, rights =>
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
