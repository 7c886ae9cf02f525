/*
 * Handles a request that sets one classmate's mood for the named player. The form's texts are
 * parsed first, and a form problem is answered before the session or the store is touched. The
 * store then saves under the session key, and the session it returns decides between a refusal and
 * the saved reply.
 */
using System.Globalization;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Scripts;

/// <summary>updatenpc: stores one classmate's mood, clamped to the mood scale.</summary>
public static class UpdateNpcScript
{
    public const int MinMood = -3;
    public const int MaxMood = 3;

    public static async Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, IOptions<ServerSettings> settings)
    {
        var classmates = settings.Value.ClassmatesCount;
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var name = form.Required(ScriptFields.Username);
        var npcText = form.Required(ScriptFields.NpcNumber);
        var moodText = form.Required(ScriptFields.NpcMood);
        // Parsing waits for a form without problems, so null here means either a bad value or a
        // form that had already failed.
        var npc = form.Problem is null ? ParseNpc(npcText, classmates) : null;
        var mood = form.Problem is null ? ParseMood(moodText) : null;
        if (npc is null)
        {
            form.Reject(ReplyTexts.ClassmateUnknown(classmates));
        }
        else if (mood is null)
        {
            form.Reject(ReplyTexts.MoodInvalid);
        }

        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return;
        }

        // The store changes the mood only for the named player's live session, and says whose session it found.
        var key = sessions.KeyOf(context);
        // Without a key the store is not called, and the null session goes on to the refusal check
        // below.
        var session = key is null ? null : await store.SaveMoodAsync(key, name, npc!.Value, mood!.Value, context.RequestAborted).ConfigureAwait(false);
        if (await sessions.RefusalAsync(key, session, name, context.RequestAborted).ConfigureAwait(false) is { } refusal)
        {
            await ScriptReply.WriteAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        await ScriptReply.WriteAsync(context, ReplyTexts.MoodSaved).ConfigureAwait(false);
    }

    /// <summary>"npc" and a classmate's number, 1 to the number of classmates, without leading zeros.</summary>
    private static int? ParseNpc(string text, int classmates)
    {
        // The length limit leaves one to four digits after the three-character prefix, so the
        // parse below cannot overflow.
        if (!text.StartsWith(Npcs.NumberPrefix, StringComparison.Ordinal) || text.Length is < 4 or > 7 || text[3] == '0' || text.AsSpan(3).ContainsAnyExceptInRange('0', '9'))
        {
            return null;
        }

        var number = int.Parse(text.AsSpan(3), CultureInfo.InvariantCulture);
        // With 20 classmates, "npc20" gives 20 and "npc21" gives null.
        return number <= classmates ? number : null;
    }

    /// <summary>A whole number with an optional sign, clamped to the mood scale however large it is.</summary>
    private static int? ParseMood(string text)
    {
        var digits = text.AsSpan();
        var negative = false;
        if (digits.Length > 0 && digits[0] is '-' or '+')
        {
            negative = digits[0] == '-';
            digits = digits[1..];
        }

        // A sign alone, or a second sign as in "--2", is rejected here.
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            return null;
        }

        // Only digits are left, so parsing fails only when the number exceeds an int; the sign
        // then picks the end of the scale.
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var magnitude))
        {
            return negative ? MinMood : MaxMood;
        }

        // "-7" gives magnitude 7, negated to -7 and clamped to -3.
        return Math.Clamp(negative ? -magnitude : magnitude, MinMood, MaxMood);
    }
}
