using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Scripts;

/// <summary>
/// updatestats: records the result of an answer to a question served to this session; a first right answer earns a point.
/// A ticket counts one right result and a few wrong ones; a result that comes faster than a person answers
/// (see <see cref="ResultPace"/>) does not count, and is counted for the player as too fast instead.
/// </summary>
public static class UpdateStatsScript
{
    public static async Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog, QuestionTickets tickets, ResultPace pace, TimeProvider time)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        var result = form.Required(ScriptFields.Result);
        var ticket = form.Required(ScriptFields.QuestionId);
        var chapter = form.Required(ScriptFields.QuestionChapter);
        var type = form.Required(ScriptFields.QuestionType);
        // What the player chose or typed; older games send none.
        var text = form.Optional(ScriptFields.Answer);
        var key = sessions.KeyOf(context);
        CatalogQuestion? question = null;
        long servedAt = 0;
        if (form.Problem is null)
        {
            if (!ResultCodes.IsKnown(result))
            {
                form.Reject(ReplyTexts.ResultInvalid);
            }
            else if (key is null)
            {
                form.Reject(ReplyTexts.NotLoggedIn);
            }
            else if (tickets.Check(ticket, key.TokenHash, out var id, out servedAt) is var check && check != TicketCheck.Valid)
            {
                // Only a question getquestion served to this session counts; a number typed in by hand does not.
                form.Reject(check == TicketCheck.Expired ? ReplyTexts.QuestionServedTooLongAgo : ReplyTexts.QuestionNotServed);
            }
            else if ((question = catalog.Find(id)) is null)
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

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (!await pace.CountsAsync(key!.TokenHash, question!.TextLength, servedAt, context.RequestAborted).ConfigureAwait(false))
        {
            var fastSession = await store.RecordTooFastAsync(key, name, now, context.RequestAborted).ConfigureAwait(false);
            var reply = await sessions.RefusalAsync(key, fastSession, name, context.RequestAborted).ConfigureAwait(false) ?? ReplyTexts.ResultTooFast;
            await ScriptReply.WriteAsync(context, reply).ConfigureAwait(false);
            return;
        }

        var right = result == ResultCodes.Right;
        var stored = WrongAnswerTally.Stored(text);
        var answer = new AnswerRecord(question.Id, question.Chapter, question.Type, right, now, ticket, servedAt,
            stored, right ? null : WrongAnswerTally.Counted(question, question.Type, stored));
        if (!pace.TryHold(ticket))
        {
            await ScriptReply.WriteAsync(context, ReplyTexts.ResultAlreadyCounted).ConfigureAwait(false);
            return;
        }

        SessionData<bool> recorded;
        try
        {
            recorded = await store.RecordAnswerAsync(key, name, answer, context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            pace.Release(ticket);
        }

        if (await sessions.RefusalAsync(key, recorded.Session, name, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        await ScriptReply.WriteAsync(context, recorded.Value ? ReplyTexts.ResultSaved : ReplyTexts.ResultAlreadyCounted).ConfigureAwait(false);
    }
}
