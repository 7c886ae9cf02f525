using System.Text.RegularExpressions;
using Varnicle.Php;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>
/// Which pieces of PHP a text of the bank uses, read with the game's own tokenizer: tags, comments, keywords and
/// functions (by name), operators, variables, the kinds of string, array brackets, casts and calls of a function
/// of one's own. A line of code is read whole. A question's text mixes English with code, so there a word or a
/// sign counts only where it stands as code: a variable or a quoted text always; a keyword when code follows it
/// (<c>echo "Hi"</c>, <c>return $n</c>, <c>if (</c>) or a statement ends before it; a function when a value
/// follows its bracket; an operator between two values. "Print the text" or "What does it return?" use nothing.
/// </summary>
internal static partial class PhpConstructs
{
    public const string Variable = "$";
    public const string DoubleQuoted = "\"text\"";
    public const string SingleQuoted = "'text'";
    public const string VariableInText = "\"$var\"";
    public const string Escape = "\\n";
    public const string Offset = "$text[0]";
    public const string ArrayBrackets = "[...]";
    public const string OwnFunctionCall = "call of a function of one's own";

    /// <summary>
    /// Names PHP keeps for itself. "and", "or" and "xor" are left out: English uses them all the time and the course
    /// never writes them as code; so is "array", which the course writes only as a cast ("the array $parts" is English).
    /// </summary>
    public static readonly IReadOnlySet<string> Keywords = new HashSet<string>(StringComparer.Ordinal)
    {
        "abstract", "as", "break", "callable", "case", "catch", "class", "clone", "const", "continue",
        "declare", "default", "do", "echo", "else", "elseif", "empty", "enum", "eval", "exit", "extends", "false",
        "final", "finally", "fn", "for", "foreach", "function", "global", "goto", "if", "implements", "include",
        "include_once", "instanceof", "insteadof", "interface", "isset", "list", "match", "namespace", "new", "null",
        "print", "private", "protected", "public", "readonly", "require", "require_once", "return", "static",
        "switch", "throw", "trait", "true", "try", "unset", "use", "var", "while", "yield",
        "__dir__", "__file__", "__line__",
    };

    private static readonly HashSet<string> Casts = new(StringComparer.Ordinal) { "int", "float", "string", "bool", "array" };

    private static readonly HashSet<string> Constants = new(StringComparer.Ordinal) { "true", "false", "null" };

    /// <summary>The constructs a line of code (an answer, a lesson's example) uses.</summary>
    /// <param name="known">Function names the course teaches: any other call is named as unknown, unless it is one of <paramref name="ownFunctions"/>.</param>
    /// <exception cref="FormatException">The code cannot be read as PHP.</exception>
    public static IReadOnlySet<string> InCode(string code, IReadOnlySet<string> known, IReadOnlySet<string> ownFunctions)
    {
        ArgumentNullException.ThrowIfNull(code);
        var prefixed = !code.StartsWith('<');
        var tokens = PhpTokenizer.Tokenize(prefixed ? "<?php " + code : code).Skip(prefixed ? 1 : 0).ToList();
        return Read(tokens, prose: false, known, ownFunctions);
    }

    /// <summary>The constructs the code inside a text of English and PHP uses.</summary>
    public static IReadOnlySet<string> InProse(string text, IReadOnlySet<string> known, IReadOnlySet<string> ownFunctions)
    {
        ArgumentNullException.ThrowIfNull(text);
        var tokens = ProseTokens(text);
        var found = Read(tokens, prose: true, known, ownFunctions);
        if (tokens is [var only] && found.Count == 0)
        {
            // An answer that is one sign or one word of PHP, such as "." or "elseif", is that construct.
            var word = only.Text.ToLowerInvariant();
            if (only.Kind == PhpTokenKind.Operator || (only.Kind == PhpTokenKind.Name && (Keywords.Contains(word) || known.Contains(word))))
            {
                return new HashSet<string>(StringComparer.Ordinal) { word };
            }
        }

        return found;
    }

    /// <summary>The names a text declares with <c>function</c>.</summary>
    public static IEnumerable<string> DeclaredFunctions(string text)
    {
        var tokens = ProseTokens(text);
        for (var i = 0; i + 1 < tokens.Count; i++)
        {
            if (tokens[i].Text.Equals("function", StringComparison.OrdinalIgnoreCase) && tokens[i + 1].Kind == PhpTokenKind.Name)
            {
                yield return tokens[i + 1].Text;
            }
        }
    }

    /// <summary>
    /// Tokens of a text read as PHP up to its first open tag, and from there on as a page (HTML with PHP in its
    /// tags); an apostrophe inside a word is not a quote, and a character PHP cannot read is stepped over.
    /// </summary>
    private static List<PhpToken> ProseTokens(string text)
    {
        text = Apostrophe().Replace(text, string.Empty);
        var php = text.IndexOf("<?php", StringComparison.OrdinalIgnoreCase);
        var echo = text.IndexOf("<?=", StringComparison.Ordinal);
        var tag = php < 0 ? echo : echo < 0 ? php : Math.Min(php, echo);
        return tag < 0 ? Tokens(text, tagged: false) : [.. Tokens(text[..tag], tagged: false), .. Tokens(text[tag..], tagged: true)];
    }

    private static List<PhpToken> Tokens(string text, bool tagged)
    {
        var tokens = new List<PhpToken>();
        var source = tagged ? text : "<?php " + text;
        var skip = tagged ? 0 : 1;
        while (true)
        {
            var read = PhpTokenizer.TokenizeAsFarAsPossible(source);
            tokens.AddRange(read.Skip(skip).Where(t => t.Kind != PhpTokenKind.Unreadable));
            if (read.Count == 0 || read[^1] is not { Kind: PhpTokenKind.Unreadable } rest || rest.Text.Length <= 1)
            {
                return tokens;
            }

            source = "<?php " + rest.Text[1..];
            skip = 1;
        }
    }

    private static HashSet<string> Read(List<PhpToken> tokens, bool prose, IReadOnlySet<string> known, IReadOnlySet<string> ownFunctions)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        PhpToken? At(int i) => i >= 0 && i < tokens.Count ? tokens[i] : null;
        bool IsCodeName(int i) => At(i) is { Kind: PhpTokenKind.Name } t && (Constants.Contains(t.Text.ToLowerInvariant()) || IsConstantName(t.Text)
            || (At(i + 1)?.Text == "(" && (known.Contains(t.Text.ToLowerInvariant()) || Keywords.Contains(t.Text.ToLowerInvariant()) || ownFunctions.Contains(t.Text))));
        bool IsValue(int i) => At(i) is { } t && (t.Kind is PhpTokenKind.Variable or PhpTokenKind.String or PhpTokenKind.Number || IsCodeName(i));
        bool EndsValue(int i) => At(i) is { } t && (IsValue(i) || t.Text is ")" or "]" or "++" or "--");
        bool StartsValue(int i) => At(i) is { } t && (IsValue(i) || t.Text is "(" or "[" or "!" or "-");

        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            var text = token.Text;
            switch (token.Kind)
            {
                case PhpTokenKind.OpenTag:
                    found.Add(text == "<?=" ? "<?=" : "<?php");
                    break;
                case PhpTokenKind.CloseTag:
                    found.Add("?>");
                    break;
                case PhpTokenKind.Comment:
                    found.Add(text.StartsWith('#') ? "#" : text[..2]);
                    break;
                case PhpTokenKind.Variable:
                    found.Add(text.StartsWith("$_", StringComparison.Ordinal) ? text : Variable);
                    break;
                case PhpTokenKind.String:
                    found.Add(text[0] == '"' ? DoubleQuoted : SingleQuoted);
                    if (text[0] == '"' && VariableInside().IsMatch(text))
                    {
                        found.Add(VariableInText);
                    }

                    if (text[0] == '"' && text.Contains("\\n", StringComparison.Ordinal))
                    {
                        found.Add(Escape);
                    }

                    break;
                case PhpTokenKind.Punctuation:
                    if (text == "(" && At(i + 1) is { Kind: PhpTokenKind.Name } cast && Casts.Contains(cast.Text.ToLowerInvariant()) && At(i + 2)?.Text == ")")
                    {
                        found.Add("(" + cast.Text.ToLowerInvariant() + ")");
                        i += 2;
                    }
                    else if (text == "[")
                    {
                        found.Add(At(i - 1) is { } before && (before.Kind == PhpTokenKind.Variable || before.Text is "]" or ")") && At(i + 1)?.Text != "]" ? Offset : ArrayBrackets);
                    }
                    else if (text is ";" or "{" or "}")
                    {
                        found.Add(text);
                    }

                    break;
                case PhpTokenKind.Operator:
                    if (text is "?" or ":")
                    {
                        break;
                    }

                    var asCode = !prose || text switch
                    {
                        "=>" => true,
                        "++" or "--" => At(i - 1)?.Kind == PhpTokenKind.Variable || At(i + 1)?.Kind == PhpTokenKind.Variable,
                        "!" => At(i + 1) is { Kind: PhpTokenKind.Variable } || At(i + 1)?.Text == "(" || IsCodeName(i + 1),
                        _ => EndsValue(i - 1) && StartsValue(i + 1),
                    };
                    if (asCode)
                    {
                        found.Add(text);
                    }

                    break;
                case PhpTokenKind.Name:
                    i = ReadName(i);
                    break;
            }
        }

        return found;

        int ReadName(int i)
        {
            var text = tokens[i].Text;
            var word = text.ToLowerInvariant();
            var next = At(i + 1);
            var isKeyword = Keywords.Contains(word);
            if (prose && !NameIsCode(i, word, isKeyword))
            {
                return i;
            }

            if (word == "function" && At(i + 1) is { Kind: PhpTokenKind.Name })
            {
                // The name that follows is the one declared, not a call.
                found.Add(word);
                return i + 1;
            }

            if (isKeyword || known.Contains(word))
            {
                found.Add(word);
            }
            else if (next?.Text == "(")
            {
                found.Add(ownFunctions.Contains(text) ? OwnFunctionCall : "unknown function " + text);
            }

            return i;
        }

        bool NameIsCode(int i, string word, bool isKeyword)
        {
            var next = At(i + 1);
            if (next?.Text == "(")
            {
                // A call or a keyword with its bracket, when something of PHP stands inside.
                return (isKeyword || known.Contains(word) || ownFunctions.Contains(tokens[i].Text)) && (StartsValue(i + 2) || At(i + 2)?.Text == ")");
            }

            if (Constants.Contains(word))
            {
                return At(i - 1) is { } before && (before.Kind == PhpTokenKind.Operator || before.Text is "(" or "," or "[")
                    || next is { Text: ";" or ")" or "," or "]" };
            }

            // The course writes PHP's words in small letters; "Print the text" or "For $a" is English.
            if (!isKeyword || tokens[i].Text != word)
            {
                return false;
            }

            var codeFollows = next is { Kind: PhpTokenKind.Variable or PhpTokenKind.String or PhpTokenKind.Number }
                || next?.Text is ";" or "{" or "[" or "=>" or ":"
                || (next?.Kind == PhpTokenKind.Name && IsCodeName(i + 1));
            var statementBefore = At(i - 1) is { Kind: PhpTokenKind.OpenTag } || At(i - 1)?.Text is ";" or "{" or "}";
            return codeFollows || (statementBefore && next is not null && next.Text != "?");
        }
    }

    /// <summary>A constant's name in capitals, like MAX or __DIR__ (a lone capital is a word of English).</summary>
    private static bool IsConstantName(string name) => name.Length > 1 && name.Any(char.IsAsciiLetterUpper) && !name.Any(char.IsAsciiLetterLower);

    [GeneratedRegex(@"(?<=\p{L})'(?=\p{L})")]
    private static partial Regex Apostrophe();

    [GeneratedRegex(@"(?<!\\)\$[A-Za-z_]")]
    private static partial Regex VariableInside();
}
