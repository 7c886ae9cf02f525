/*
 * Turns a player's stored moods into a list with one number per configured classmate, once the
 * form, the kind and the session have passed their checks in that order.
 */
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Scripts;

/// <summary>getnpcs: every classmate's stored mood ("normal") or highest stored mood ("max"), npc1 first.</summary>
public static class GetNpcsScript
{
    public static async Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, IOptions<ServerSettings> settings)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        var kind = form.Required(ScriptFields.Kind);
        if (form.Problem is null && kind is not (Npcs.NormalKind or Npcs.MaxKind))
        {
            form.Reject(ReplyTexts.KindInvalid);
        }

        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return;
        }

        // Without a session key the store is not asked, and RefusalAsync gets nulls to judge;
        // data!.Value below relies on it refusing then.
        var key = sessions.KeyOf(context);
        var data = key is null ? null : await store.GetMoodsAsync(key, context.RequestAborted).ConfigureAwait(false);
        if (await sessions.RefusalAsync(key, data?.Session, name, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        var values = new long[settings.Value.ClassmatesCount];
        foreach (var mood in data!.Value)
        {
            // Numbers count from 1, the array from 0: with 5 classmates, npc5 fills index 4 and a
            // stored npc6 is skipped. A classmate without a row stays 0.
            if (mood.Npc >= 1 && mood.Npc <= values.Length)
            {
                values[mood.Npc - 1] = kind == Npcs.MaxKind ? mood.MaxMood : mood.Mood;
            }
        }

        await ScriptReply.WriteAsync(context, new MoodsReply(values).Write()).ConfigureAwait(false);
    }
}
