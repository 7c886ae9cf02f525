using System.Globalization;
using System.Text;

namespace Varnicle.Protocol;

/// <summary>
/// How a reply of several values is laid out: the values joined by ".|.", empty ones kept; the login reply
/// alone joins them with "|". Most replies that list values end with the separator, so they split into a last,
/// empty value; an empty reply (a failed request) splits into one empty value.
/// </summary>
public static class ReplyFormat
{
    /// <summary>The separator between the values of a reply.</summary>
    public const string Separator = ".|.";

    /// <summary>The separator of the login reply.</summary>
    public const char LoginSeparator = '|';

    /// <summary>Splits a reply on ".|.", keeping empty values; null is the empty reply.</summary>
    public static string[] Split(string? text) => (text ?? "").Split(Separator);

    /// <summary>Splits the login reply on "|", keeping empty values.</summary>
    public static string[] SplitLogin(string? text) => (text ?? "").Split(LoginSeparator);

    /// <summary>Each value followed by the separator, as the list replies are written.</summary>
    internal static string EachFollowed(IEnumerable<string> values)
    {
        var reply = new StringBuilder();
        foreach (var value in values)
        {
            reply.Append(value).Append(Separator);
        }

        return reply.ToString();
    }

    internal static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    internal static T Written<T>(T? value, string what)
        where T : struct => value ?? throw new InvalidOperationException($"A reply without its {what} cannot be written.");

    internal static string Written(string? value, string what) => value ?? throw new InvalidOperationException($"A reply without its {what} cannot be written.");
}
