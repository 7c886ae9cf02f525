using System.Text.RegularExpressions;

namespace Varnicle.Engine.Services;

/// <summary>Masks passwords in log text: any field whose name contains "password", in form or key=value shape.</summary>
public static partial class LogRedactor
{
    public const string Mask = "***";

    /// <summary>True for a field name that must never be logged with its value.</summary>
    public static bool IsSecretField(string name) => name.Contains("password", StringComparison.OrdinalIgnoreCase);

    /// <summary>Replaces the value of every password-like "name=value" or "name: value" pair in a line.</summary>
    public static string Redact(string line)
    {
        if (line.IndexOf("password", StringComparison.OrdinalIgnoreCase) < 0)
        {
            return line;
        }

        return SecretPair().Replace(line, m => m.Groups["name"].Value + m.Groups["sep"].Value + Mask);
    }

    /// <summary>Formats form fields for the log with password-like fields masked.</summary>
    public static string FormatFields(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => f.Key + "=" + (IsSecretField(f.Key) ? Mask : f.Value)));

    [GeneratedRegex(@"(?<name>[\w\-]*password[\w\-]*)(?<sep>""?\s*[=:]\s*""?)[^&\s"",;]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretPair();
}
