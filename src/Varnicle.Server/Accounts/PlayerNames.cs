using System.Text.RegularExpressions;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Player names: 3 to 24 ASCII letters, digits, '.', '_' or '-'. ASCII only, so that two names
/// cannot look alike on the leaderboard and every name can be drawn by the game's font.
/// </summary>
public static partial class PlayerNames
{
    public static bool IsValid(string name) => NamePattern().IsMatch(name);

    /// <summary>The key that makes names unique regardless of letter case.</summary>
    public static string Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.ToLowerInvariant();
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{3,24}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
