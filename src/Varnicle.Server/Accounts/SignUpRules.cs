using System.Globalization;
using System.Text.RegularExpressions;

namespace Varnicle.Server.Accounts;

/// <summary>The checks on a sign-up form, each answered with a text the game shows to the player.</summary>
public static partial class SignUpRules
{
    public const int MinPasswordLength = 8;
    public const int MinAge = 5;
    public const int MaxAge = 120;

    /// <summary>Checks the filled-in fields in the order a player reads the form; null when all are fine.</summary>
    public static string? FindProblem(string name, string email, string password, string age, string registered)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (!PlayerNames.IsValid(name))
        {
            return ReplyTexts.NameInvalid;
        }

        if (!EmailPattern().IsMatch(email))
        {
            return ReplyTexts.EmailInvalid;
        }

        if (password.Length < MinPasswordLength)
        {
            return ReplyTexts.PasswordTooShort;
        }

        if (WeakPasswords.IsWeak(password))
        {
            return ReplyTexts.PasswordTooCommon;
        }

        if (age.Length > 0 && ParseAge(age) is null)
        {
            return ReplyTexts.AgeInvalid;
        }

        return ParseRegistered(registered) is null ? ReplyTexts.RegisteredInvalid : null;
    }

    /// <summary>A whole number from 5 to 120, digits only.</summary>
    public static int? ParseAge(string age)
    {
        ArgumentNullException.ThrowIfNull(age);
        if (age.Length is 0 or > 3 || !age.All(char.IsAsciiDigit))
        {
            return null;
        }

        var value = int.Parse(age, CultureInfo.InvariantCulture);
        return value is >= MinAge and <= MaxAge ? value : null;
    }

    /// <summary>A real calendar date written dd/MM/yyyy.</summary>
    public static DateOnly? ParseRegistered(string registered) =>
        DateOnly.TryParseExact(registered, "dd/MM/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    // a@b.c: something before the @, and a domain with at least one inner dot; no spaces, one @.
    [GeneratedRegex(@"^[^@\s]+@[^@\s.]+(\.[^@\s.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
