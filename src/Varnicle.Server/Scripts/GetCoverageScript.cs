using System.Globalization;
using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Scripts;

/// <summary>getcoverage: "max.|.current.|." over the questions the game asks (multiple choice and code entry).</summary>
public sealed class GetCoverageScript(IGameStore store, SessionService sessions, QuestionCatalog catalog)
{
    public async Task HandleAsync(HttpContext context)
    {
        if (await PlayerScript.RequireAsync(context, sessions).ConfigureAwait(false) is not { } player)
        {
            return;
        }

        var rights = await store.GetRightAnswersAsync(player.PlayerKey, context.RequestAborted).ConfigureAwait(false);
        var current = rights.Count(r => catalog.Find(r.QuestionId) is { } q && QuestionTypes.IsAskedByGame(q.Type));
        await ScriptReply.WriteAsync(context, string.Create(CultureInfo.InvariantCulture,
            $"{catalog.AskedByGameCount}{ReplyTexts.Separator}{current}{ReplyTexts.Separator}")).ConfigureAwait(false);
    }
}
