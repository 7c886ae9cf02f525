namespace Varnicle.Php;

/// <summary>
/// Splits the short pieces of PHP that a question bank holds and a player types into tokens the way
/// PHP's own tokenizer does (a test holds the two side by side), without needing PHP: tags, HTML between
/// them, variables, names, numbers, whole strings (a double-quoted string with variables in it stays
/// one token), comments and operators. Spaces are dropped; PHP does not read them.
/// </summary>
public static class PhpTokenizer
{
    // Longest first, so "===" is not read as "==" and "=".
    private static readonly string[] Operators =
    [
        "<=>", "**=", "...", "<<=", ">>=", "===", "!==", "??=", "?->",
        "**", "++", "--", "->", "=>", "::", "==", "!=", "<>", "<=", ">=", "&&", "||", "??",
        "+=", "-=", "*=", "/=", ".=", "%=", "&=", "|=", "^=", "<<", ">>",
        "+", "-", "*", "/", "%", "=", "<", ">", "!", ".", "?", ":", "&", "|", "^", "~", "@", "\\",
    ];

    private const string PunctuationCharacters = "()[]{},;";

    /// <summary>Tokens of <paramref name="source"/>, which starts outside PHP like a file does.</summary>
    /// <exception cref="FormatException">An unclosed string or comment, or a character PHP does not know.</exception>
    public static IReadOnlyList<PhpToken> Tokenize(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tokens = new List<PhpToken>();
        Read(source, tokens);
        return tokens;
    }

    /// <summary>
    /// Tokens of <paramref name="source"/> as far as it reads as PHP; where it stops (an unclosed string,
    /// a character PHP does not know) the rest is one <see cref="PhpTokenKind.Unreadable"/> token.
    /// </summary>
    public static IReadOnlyList<PhpToken> TokenizeAsFarAsPossible(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tokens = new List<PhpToken>();
        try
        {
            Read(source, tokens);
        }
        catch (FormatException)
        {
            var from = tokens.Count > 0 ? tokens[^1].Start + tokens[^1].Text.Length : 0;
            while (from < source.Length && char.IsWhiteSpace(source[from]))
            {
                from++;
            }

            tokens.Add(new PhpToken(PhpTokenKind.Unreadable, source[from..]) { Start = from });
        }

        return tokens;
    }

    private static void Read(string source, List<PhpToken> tokens)
    {
        var at = 0;
        while (at < source.Length)
        {
            at = ReadHtml(source, at, tokens);
            if (at < source.Length)
            {
                at = ReadPhp(source, at, tokens);
            }
        }
    }

    /// <summary>Reads HTML up to and including the next open tag; returns where PHP starts.</summary>
    private static int ReadHtml(string source, int at, List<PhpToken> tokens)
    {
        var open = FindOpenTag(source, at, out var tagLength);
        if (open > at)
        {
            tokens.Add(new PhpToken(PhpTokenKind.Html, source[at..open]) { Start = at });
        }

        if (open == source.Length)
        {
            return open;
        }

        tokens.Add(new PhpToken(PhpTokenKind.OpenTag, source.Substring(open, tagLength)) { Start = open });
        return open + tagLength;
    }

    private static int FindOpenTag(string source, int from, out int tagLength)
    {
        for (var i = source.IndexOf("<?", from, StringComparison.Ordinal); i >= 0; i = source.IndexOf("<?", i + 1, StringComparison.Ordinal))
        {
            if (string.CompareOrdinal(source, i, "<?=", 0, 3) == 0)
            {
                tagLength = 3;
                return i;
            }

            // "<?php" counts only when a space or the end follows, as in PHP.
            if (string.Compare(source, i, "<?php", 0, 5, StringComparison.OrdinalIgnoreCase) == 0
                && (i + 5 == source.Length || char.IsWhiteSpace(source[i + 5])))
            {
                tagLength = 5;
                return i;
            }
        }

        tagLength = 0;
        return source.Length;
    }

    /// <summary>Reads PHP tokens up to and including a close tag; returns where HTML starts again.</summary>
    private static int ReadPhp(string source, int at, List<PhpToken> tokens)
    {
        while (at < source.Length)
        {
            var c = source[at];
            if (char.IsWhiteSpace(c))
            {
                at++;
            }
            else if (string.CompareOrdinal(source, at, "?>", 0, 2) == 0)
            {
                tokens.Add(new PhpToken(PhpTokenKind.CloseTag, "?>") { Start = at });
                return at + 2;
            }
            else if (c == '#' || string.CompareOrdinal(source, at, "//", 0, 2) == 0)
            {
                // A line comment ends at the line's end or just before a close tag.
                var end = at;
                while (end < source.Length && source[end] is not ('\n' or '\r') && string.CompareOrdinal(source, end, "?>", 0, 2) != 0)
                {
                    end++;
                }

                tokens.Add(new PhpToken(PhpTokenKind.Comment, source[at..end].TrimEnd()) { Start = at });
                at = end;
            }
            else if (string.CompareOrdinal(source, at, "/*", 0, 2) == 0)
            {
                var end = source.IndexOf("*/", at + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    throw new FormatException("A /* comment is not closed.");
                }

                tokens.Add(new PhpToken(PhpTokenKind.Comment, source[at..(end + 2)]) { Start = at });
                at = end + 2;
            }
            else if (c is '"' or '\'')
            {
                var end = StringEnd(source, at);
                tokens.Add(new PhpToken(PhpTokenKind.String, source[at..end]) { Start = at });
                at = end;
            }
            else if (c == '$' && at + 1 < source.Length && IsNameStart(source[at + 1]))
            {
                var end = NameEnd(source, at + 1);
                tokens.Add(new PhpToken(PhpTokenKind.Variable, source[at..end]) { Start = at });
                at = end;
            }
            else if (IsNameStart(c))
            {
                var end = NameEnd(source, at);
                tokens.Add(new PhpToken(PhpTokenKind.Name, source[at..end]) { Start = at });
                at = end;
            }
            else if (char.IsAsciiDigit(c) || (c == '.' && at + 1 < source.Length && char.IsAsciiDigit(source[at + 1])))
            {
                var end = at;
                while (end < source.Length && (char.IsAsciiDigit(source[end]) || source[end] == '_'
                    || (source[end] == '.' && end + 1 < source.Length && char.IsAsciiDigit(source[end + 1]))))
                {
                    end++;
                }

                tokens.Add(new PhpToken(PhpTokenKind.Number, source[at..end]) { Start = at });
                at = end;
            }
            else if (PunctuationCharacters.Contains(c, StringComparison.Ordinal))
            {
                tokens.Add(new PhpToken(PhpTokenKind.Punctuation, c.ToString()) { Start = at });
                at++;
            }
            else
            {
                var op = Operators.FirstOrDefault(o => string.CompareOrdinal(source, at, o, 0, o.Length) == 0)
                    ?? throw new FormatException($"PHP has no use for the character '{c}' here.");
                tokens.Add(new PhpToken(PhpTokenKind.Operator, op) { Start = at });
                at += op.Length;
            }
        }

        return at;
    }

    private static int StringEnd(string source, int at)
    {
        var quote = source[at];
        for (var i = at + 1; i < source.Length; i++)
        {
            if (source[i] == '\\')
            {
                i++;
            }
            else if (source[i] == quote)
            {
                return i + 1;
            }
        }

        throw new FormatException($"A string that starts with {quote} is not closed.");
    }

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c == '_' || c >= 0x80;

    private static int NameEnd(string source, int at)
    {
        var end = at;
        while (end < source.Length && (IsNameStart(source[end]) || char.IsAsciiDigit(source[end])))
        {
            end++;
        }

        return end;
    }
}
