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
    public async Task HandleAsync(HttpContext context)
    {
        if (await PlayerScript.RequireAsync(context, sessions).ConfigureAwait(false) is not { } player)
        {
            return;
        }

        var rights = await store.GetRightAnswersAsync(player.PlayerKey, context.RequestAborted).ConfigureAwait(false);
        var points = rights.GroupBy(r => r.Chapter, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var reply = new StringBuilder();
        foreach (var chapter in catalog.Chapters)
        {
            reply.Append(chapter).Append(ReplyTexts.Separator)
                .Append(points.GetValueOrDefault(chapter).ToString(CultureInfo.InvariantCulture)).Append(ReplyTexts.Separator);
        }

        await ScriptReply.WriteAsync(context, reply.ToString()).ConfigureAwait(false);
    }
}
