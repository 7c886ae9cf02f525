using System.Text;

namespace Varnicle.Php;

/// <summary>
/// The one way the bank writes code answers, so that every right answer a player is shown looks alike: one space
/// around = and the other binary operators, after a comma or a ; inside a line, after keywords such
/// as if, for, foreach, while, echo and return, and around { and }; none inside brackets, before
/// ( of a call, around -> and ::, after ! and a sign, or between ++ or -- and its variable; texts in
/// double quotes, output with echo, arrays with [], comments with // and one space, keywords and true,
/// false and null in lower case, and a line ending with ; (or { , } or : for a line of a block).
/// </summary>
public static class HouseStyle
{
    /// <summary>The start of the line shown wherever code is typed.</summary>
    public const string HintStart = "Write it the usual way: one line of PHP";

    /// <summary>
    /// The line shown under a code question: one line of PHP, and how it ends when every right answer
    /// ends alike (<c>;</c>, <c>{</c>, <c>}</c>, <c>:</c> or <c>?&gt;</c>); a comment or a line ending in HTML
    /// gets no ending named.
    /// </summary>
    public static string Hint(IEnumerable<string> rightAnswers)
    {
        ArgumentNullException.ThrowIfNull(rightAnswers);
        var endings = rightAnswers.Select(Ending).Distinct(StringComparer.Ordinal).ToList();
        return endings is [{ } ending] ? $"{HintStart} that ends with {ending}" : HintStart;
    }

    private static string? Ending(string code)
    {
        var source = code.TrimStart().StartsWith('<') ? code : "<?php " + code;
        var last = PhpTokenizer.TokenizeAsFarAsPossible(source.TrimEnd()).LastOrDefault();
        return last switch
        {
            { Kind: PhpTokenKind.Punctuation or PhpTokenKind.CloseTag, Text: ";" or "{" or "}" or "?>" } => last.Text,
            { Kind: PhpTokenKind.Operator, Text: ":" } => ":",
            _ => null,
        };
    }

    // Keywords that take a space before an opening bracket, unlike a function's name.
    private static readonly HashSet<string> SpacedBeforeBracket = new(StringComparer.OrdinalIgnoreCase)
    {
        "if", "elseif", "for", "foreach", "while", "switch", "match", "catch", "return", "echo", "print",
        "include", "include_once", "require", "require_once", "case", "and", "or", "xor", "function", "fn", "use",
    };

    // Words after which a - or + is a sign, not a subtraction.
    private static readonly HashSet<string> SignContext = new(StringComparer.OrdinalIgnoreCase)
    {
        "return", "echo", "print", "case", "yield", "and", "or", "xor", "else",
    };

    internal static readonly HashSet<string> LowerCaseWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "true", "false", "null", "echo", "print", "if", "else", "elseif", "for", "foreach", "as", "while", "do",
        "switch", "case", "default", "break", "continue", "match", "function", "return", "const", "include",
        "include_once", "require", "require_once", "isset", "empty", "array", "and", "or", "xor", "new", "global",
    };

    /// <summary>
    /// The code as the house style writes it. <paramref name="tokens"/> are the token texts of a whole
    /// source (starting outside PHP), without white space: PHP's own tokens or <see cref="PhpTokenizer"/>'s.
    /// </summary>
    public static string Normalise(IReadOnlyList<string> tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        var kinds = Classify(tokens);
        var text = new StringBuilder();
        var openTernaries = 0;
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = kinds[i] == PhpTokenKind.Name && LowerCaseWords.Contains(tokens[i]) ? tokens[i].ToLowerInvariant() : tokens[i];
            var caseColon = false;
            if (token == "?")
            {
                openTernaries++;
            }
            else if (token == ":")
            {
                caseColon = openTernaries == 0;
                openTernaries = Math.Max(0, openTernaries - 1);
            }
            else if (token == ";")
            {
                openTernaries = 0;
            }

            if (i > 0)
            {
                text.Append(Gap(tokens, kinds, i, caseColon));
            }

            text.Append(token);
        }

        return text.ToString();
    }

    /// <summary>The house style's faults in a code answer; none when it is written the one way.</summary>
    public static IReadOnlyList<string> Problems(string code, string? question)
    {
        ArgumentNullException.ThrowIfNull(code);
        // A piece of PHP without tags is read as if it followed <?php, as the player writes it inside a script.
        var template = code.StartsWith('<');
        var source = template ? code : "<?php " + code;
        IReadOnlyList<PhpToken> tokens;
        try
        {
            tokens = PhpTokenizer.Tokenize(source);
        }
        catch (FormatException e)
        {
            return [$"cannot be read as PHP: {e.Message}"];
        }

        var problems = new List<string>();
        var written = Normalise([.. tokens.Select(t => t.Text)]);
        var expected = template ? written : written["<?php ".Length..];
        if (expected != code)
        {
            problems.Add($"is not written in the house style; it would be \"{expected}\"");
        }

        var asked = question ?? string.Empty;
        if (tokens.Any(t => t.Kind == PhpTokenKind.String && t.Text.StartsWith('\'')) && !asked.Contains("single quote", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add("uses single quotes, which the house style keeps for questions that ask for them");
        }

        if (tokens.Any(t => t.Kind == PhpTokenKind.Name && t.Text.Equals("print", StringComparison.OrdinalIgnoreCase))
            && !asked.Contains("using print", StringComparison.OrdinalIgnoreCase) && !asked.Contains("with print", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add("prints with print, which the house style keeps for questions that ask for it (echo otherwise)");
        }

        if (tokens.Any(t => t.Kind == PhpTokenKind.Comment && !t.Text.StartsWith("// ", StringComparison.Ordinal)))
        {
            problems.Add("writes a comment another way than // and one space");
        }

        for (var i = 0; i + 1 < tokens.Count; i++)
        {
            if (tokens[i].Text.Equals("array", StringComparison.OrdinalIgnoreCase) && tokens[i + 1].Text == "(")
            {
                problems.Add("writes an array with array(), which the house style writes with []");
                break;
            }
        }

        var last = tokens.Count > 0 ? tokens[^1] : null;
        if (last is null || !(last.Kind is PhpTokenKind.Html or PhpTokenKind.CloseTag or PhpTokenKind.Comment || last.Text is ";" or "{" or "}" or ":"))
        {
            problems.Add("does not end with ; (or with {, } or : for a line of a block)");
        }

        return problems;
    }

    private static PhpTokenKind[] Classify(IReadOnlyList<string> tokens)
    {
        var kinds = new PhpTokenKind[tokens.Count];
        var inPhp = false;
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t is "<?php" or "<?=" || t.Equals("<?php", StringComparison.OrdinalIgnoreCase))
            {
                kinds[i] = PhpTokenKind.OpenTag;
                inPhp = true;
            }
            else if (!inPhp)
            {
                kinds[i] = PhpTokenKind.Html;
            }
            else if (t == "?>")
            {
                kinds[i] = PhpTokenKind.CloseTag;
                inPhp = false;
            }
            else
            {
                kinds[i] = KindOf(t);
            }
        }

        return kinds;
    }

    private static PhpTokenKind KindOf(string t) => t switch
    {
        _ when t.Length > 1 && t[0] == '$' => PhpTokenKind.Variable,
        _ when t[0] is '"' or '\'' => PhpTokenKind.String,
        _ when t[0] == '#' || t.StartsWith("//", StringComparison.Ordinal) || t.StartsWith("/*", StringComparison.Ordinal) => PhpTokenKind.Comment,
        _ when char.IsAsciiDigit(t[0]) || (t.Length > 1 && t[0] == '.' && char.IsAsciiDigit(t[1])) => PhpTokenKind.Number,
        _ when char.IsAsciiLetter(t[0]) || t[0] == '_' || t[0] >= 0x80 => PhpTokenKind.Name,
        "(" or ")" or "[" or "]" or "{" or "}" or "," or ";" => PhpTokenKind.Punctuation,
        _ => PhpTokenKind.Operator,
    };

    /// <summary>The space between token <paramref name="i"/> - 1 and token <paramref name="i"/>.</summary>
    private static string Gap(IReadOnlyList<string> tokens, PhpTokenKind[] kinds, int i, bool caseColon)
    {
        string prev = tokens[i - 1], next = tokens[i];
        PhpTokenKind prevKind = kinds[i - 1], nextKind = kinds[i];
        if (prevKind == PhpTokenKind.OpenTag || nextKind == PhpTokenKind.CloseTag)
        {
            return " ";
        }

        if (prevKind is PhpTokenKind.CloseTag or PhpTokenKind.Html || nextKind is PhpTokenKind.Html or PhpTokenKind.OpenTag)
        {
            return "";
        }

        if (next is ")" or "]" or "," or ";" || prev is "(" or "[")
        {
            return "";
        }

        if (prev is "," or ";")
        {
            return " ";
        }

        if (prev is "->" or "?->" or "::" or "\\" || next is "->" or "?->" or "::")
        {
            return "";
        }

        var afterOperand = prevKind == PhpTokenKind.Variable || prev is ")" or "]";
        if (next is "++" or "--" && afterOperand)
        {
            return "";
        }

        if (prev is "++" or "--" && nextKind == PhpTokenKind.Variable)
        {
            return "";
        }

        if (prev is "!" or "~" or "@" || (prev is "-" or "+" && IsSign(tokens, kinds, i - 1)))
        {
            return "";
        }

        if (next == ":" && caseColon)
        {
            return "";
        }

        if (prevKind == PhpTokenKind.Operator || nextKind == PhpTokenKind.Operator)
        {
            return " ";
        }

        if (next == "(")
        {
            return prevKind == PhpTokenKind.Name && !SpacedBeforeBracket.Contains(prev) || afterOperand ? "" : " ";
        }

        if (next == "[")
        {
            var index = afterOperand || prevKind == PhpTokenKind.String || (prevKind == PhpTokenKind.Name && !SpacedBeforeBracket.Contains(prev) && !SignContext.Contains(prev));
            return index ? "" : " ";
        }

        return prev == "{" && next == "}" ? "" : " ";
    }

    /// <summary>Whether the - or + at <paramref name="at"/> is a sign: it follows no value.</summary>
    private static bool IsSign(IReadOnlyList<string> tokens, PhpTokenKind[] kinds, int at)
    {
        if (at == 0)
        {
            return true;
        }

        var before = tokens[at - 1];
        return kinds[at - 1] switch
        {
            PhpTokenKind.OpenTag => true,
            PhpTokenKind.Operator => before is not ("++" or "--"),
            PhpTokenKind.Punctuation => before is "(" or "[" or "," or ";" or "{" or "}",
            PhpTokenKind.Name => SignContext.Contains(before),
            _ => false,
        };
    }
}
