using System.Globalization;
using Microsoft.AspNetCore.Http;
using Varnicle.Server.Accounts;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Scripts;

/// <summary>getcoverage: "max.|.current.|." over the questions the game asks (multiple choice and code entry).</summary>
public sealed class GetCoverageScript(IGameStore store, SessionService sessions, QuestionCatalog catalog)
{
    public Task HandleAsync(HttpContext context) => PlayerScript.HandleAsync(context, sessions, store.GetRightAnswersAsync, rights =>
    {
        var current = rights.Count(r => catalog.Find(r.QuestionId) is { } q && QuestionTypes.IsAskedByGame(q.Type));
        return string.Create(CultureInfo.InvariantCulture, $"{catalog.AskedByGameCount}{ReplyTexts.Separator}{current}{ReplyTexts.Separator}");
    });
}
