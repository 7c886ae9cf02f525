using System.Collections.Frozen;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Passwords too easy to guess: the most common ones (a short list shipped with the server), one character over and
/// over, and straight runs of letters or digits. Letter case does not matter.
/// </summary>
public static class WeakPasswords
{
    private static readonly FrozenSet<string> Common = Load();

    public static bool IsWeak(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var lower = password.ToLowerInvariant();
        return Common.Contains(lower) || IsOneCharacter(lower) || IsStraightRun(lower);
    }

    private static bool IsOneCharacter(string text) => text.Length > 0 && text.AsSpan().IndexOfAnyExcept(text[0]) < 0;

    // Each character one up (or one down) from the one before: 12345678, abcdefgh, 98765432.
    private static bool IsStraightRun(string text)
    {
        if (text.Length < 2)
        {
            return false;
        }

        var step = text[1] - text[0];
        if (step is not (1 or -1))
        {
            return false;
        }

        for (var i = 2; i < text.Length; i++)
        {
            if (text[i] - text[i - 1] != step)
            {
                return false;
            }
        }

        return true;
    }

    private static FrozenSet<string> Load()
    {
        using var stream = typeof(WeakPasswords).Assembly.GetManifestResourceStream("Varnicle.Server.Accounts.common-passwords.txt")
            ?? throw new InvalidOperationException("The list of common passwords is missing from the server.");
        using var reader = new StreamReader(stream);
        var words = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            line = line.Trim();
            if (line.Length > 0 && !line.StartsWith('#'))
            {
                words.Add(line.ToLowerInvariant());
            }
        }

        return words.ToFrozenSet(StringComparer.Ordinal);
    }
}
