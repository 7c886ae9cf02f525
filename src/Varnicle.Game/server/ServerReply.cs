using System.Globalization;

namespace Varnicle.Game.Server;

/// <summary>
/// A game server reply split into its values, with the reading rules every caller shares: values
/// are separated by ".|." (the login reply alone by "|"), empty values are kept, and a value that
/// is missing or is not the integer expected is logged so that the reading sequence can end there.
/// </summary>
/// <example>
/// <code>
/// var reply = ServerReply.Split(request.Text, GameScripts.GetNpcs, Services.Log);
/// if (!reply.TryGetInt(0, out int mood)) { yield break; }
/// </code>
/// </example>
public sealed class ServerReply
{
    /// <summary>The separator between the values of a reply.</summary>
    public const string Separator = ReplyFormat.Separator;

    private readonly string script;
    private readonly IDebugLog log;

    private ServerReply(string text, string[] values, string script, IDebugLog log)
    {
        Text = text;
        Values = values;
        this.script = script;
        this.log = log;
    }

    /// <summary>The whole reply as it came.</summary>
    public string Text { get; }

    /// <summary>The values in order; an empty reply is one empty value, a trailing separator a last empty one.</summary>
    public string[] Values { get; }

    public int Count => Values.Length;

    /// <summary>Splits a reply on ".|.", keeping empty values.</summary>
    public static ServerReply Split(string? text, string script, IDebugLog log)
    {
        text ??= "";
        return new ServerReply(text, SplitValues(text), script, log);
    }

    /// <summary>Splits the login reply on the single character "|", keeping empty values.</summary>
    public static ServerReply SplitLogin(string? text, IDebugLog log)
    {
        text ??= "";
        return new ServerReply(text, ReplyFormat.SplitLogin(text), GameScripts.Check, log);
    }

    /// <summary>The ".|." split alone, for callers that keep the parts as an array.</summary>
    public static string[] SplitValues(string? text) => ReplyFormat.Split(text);

    /// <summary>Value <paramref name="index"/> (from 0), or false and a log line when the reply is shorter.</summary>
    public bool TryGet(int index, out string value)
    {
        if (index >= 0 && index < Values.Length)
        {
            value = Values[index];
            return true;
        }

        value = "";
        log.Warn($"The {script} reply has {Values.Length} value(s), value {index} is missing: \"{Shorten(Text)}\"");
        return false;
    }

    /// <summary>Value <paramref name="index"/> as a decimal integer, or false and a log line.</summary>
    public bool TryGetInt(int index, out int value)
    {
        value = 0;
        if (!TryGet(index, out string text))
        {
            return false;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        log.Warn($"Value {index} of the {script} reply is not a whole number: \"{Shorten(text)}\"");
        return false;
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "…");
}
