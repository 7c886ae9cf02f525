using System.Globalization;

namespace Varnicle.Server.Scripts;

/// <summary>updatestats: records the result of an answer; a first right answer earns a point.</summary>
public static class UpdateStatsScript
{
    public static async Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog, TimeProvider time)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        var result = form.Required(ScriptFields.Result);
        var idText = form.Required(ScriptFields.QuestionId);
        var chapter = form.Required(ScriptFields.QuestionChapter);
        var type = form.Required(ScriptFields.QuestionType);
        CatalogQuestion? question = null;
        if (form.Problem is null)
        {
            if (result is not ("qright" or "qwrong"))
            {
                form.Reject(ReplyTexts.ResultInvalid);
            }
            else if (idText.Length > 18 || idText.AsSpan().ContainsAnyExceptInRange('0', '9'))
            {
                form.Reject(ReplyTexts.QuestionIdInvalid);
            }
            else if ((question = catalog.Find(long.Parse(idText, CultureInfo.InvariantCulture))) is null)
            {
                form.Reject(ReplyTexts.QuestionUnknown);
            }
            else if (question.Chapter != chapter || question.Type != type)
            {
                // The game sends back what getquestion gave it; anything else is not one of our questions.
                form.Reject(ReplyTexts.QuestionMismatch);
            }
        }

        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return;
        }

        var key = sessions.KeyOf(context);
        var answer = new AnswerRecord(question!.Id, question.Chapter, question.Type, result == "qright", time.GetUtcNow().ToUnixTimeMilliseconds());
        var session = key is null ? null : await store.RecordAnswerAsync(key, name, answer, context.RequestAborted).ConfigureAwait(false);
        if (await sessions.RefusalAsync(key, session, name, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        await ScriptReply.WriteAsync(context, ReplyTexts.ResultSaved).ConfigureAwait(false);
    }
}
