using System.Security.Cryptography;

namespace Varnicle.Server.Teacher.Classes;

/// <summary>
/// Passwords for pupils' new accounts: three pronounceable syllable pairs such as "bako-rimu-tesa" (about 37 bits from
/// the system's cryptographic random source), easy to read off a slip and type, with no letters that look alike.
/// </summary>
public static class GeneratedPasswords
{
    private const string Consonants = "bdfghkmnprstvz";

    private const string Vowels = "aeiou";

    public static string Next()
    {
        Span<char> text = stackalloc char[14];
        for (var group = 0; group < 3; group++)
        {
            var at = group * 5;
            text[at] = Pick(Consonants);
            text[at + 1] = Pick(Vowels);
            text[at + 2] = Pick(Consonants);
            text[at + 3] = Pick(Vowels);
            if (group < 2)
            {
                text[at + 4] = '-';
            }
        }

        return new string(text);
    }

    private static char Pick(string letters) => letters[RandomNumberGenerator.GetInt32(letters.Length)];
}
