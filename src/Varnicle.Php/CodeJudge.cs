namespace Varnicle.Php;

/// <summary>
/// Judges a typed line of PHP by what PHP reads, not by its characters. These count as the same:
/// white space between tokens (a <c>{</c> on the next line too), the letter case of keywords and of
/// <c>true</c>, <c>false</c> and <c>null</c>, <c>print</c> for <c>echo</c> with one value, brackets
/// around all that <c>echo</c>, <c>print</c>, <c>include</c> or <c>require</c> takes, single or double
/// quotes around a text without <c>$</c>, <c>\</c> or <c>{</c>, <c>else if</c> for <c>elseif</c>, and a
/// <c>;</c> left out just before <c>?&gt;</c>. Everything else decides: names, operators, values, the
/// letter case inside texts, a missing <c>$</c>. Where the question asks for one kind of quotes, or for
/// <c>echo</c> or <c>print</c> by name, that choice decides too.
/// </summary>
public static class CodeJudge
{
    // Words whose brackets around the whole of what they take change nothing.
    private static readonly HashSet<string> BracketFree = new(StringComparer.Ordinal)
    {
        "echo", "print", "include", "include_once", "require", "require_once",
    };

    /// <summary>Judges <paramref name="typed"/> against the right answers, the official one first.</summary>
    public static CodeVerdict Judge(string typed, IReadOnlyList<string> rightAnswers, string? question = null)
    {
        ArgumentNullException.ThrowIfNull(typed);
        ArgumentNullException.ThrowIfNull(rightAnswers);
        if (rightAnswers.Count == 0)
        {
            throw new ArgumentException("A code question has at least one right answer.", nameof(rightAnswers));
        }

        var asked = Asked.From(question);
        var line = typed.Trim();
        var words = Read(line, asked);
        CodeVerdict? closest = null;
        var closestShared = -1;
        foreach (var answer in rightAnswers)
        {
            var answerLine = answer.Trim();
            var answerWords = Read(answerLine, asked);
            var shared = 0;
            while (shared < words.Count && shared < answerWords.Count && words[shared].Key == answerWords[shared].Key)
            {
                shared++;
            }

            if (shared == words.Count && shared == answerWords.Count)
            {
                return new CodeVerdict(true, line, answerLine, default, default);
            }

            if (shared > closestShared)
            {
                closestShared = shared;
                closest = new CodeVerdict(false, line, answerLine, SpanAt(words, shared, line), SpanAt(answerWords, shared, answerLine));
            }
        }

        return closest!;
    }

    /// <summary>Whether the two lines do the same by the rules above.</summary>
    public static bool AreSame(string first, string second, string? question = null) =>
        Judge(first, [second], question).IsRight;

    private static TextSpan SpanAt(List<Word> words, int index, string line)
    {
        if (index >= words.Count)
        {
            return new TextSpan(line.Length, 0);
        }

        var word = words[index];
        return new TextSpan(word.Start, word.Length);
    }

    /// <summary>The words PHP reads in <paramref name="line"/>, each with a key that equal forms share.</summary>
    private static List<Word> Read(string line, Asked asked)
    {
        // A line without tags is read as if it followed <?php, as it would stand inside a script.
        var prefix = line.StartsWith('<') ? "" : "<?php ";
        var words = new List<Word>();
        foreach (var token in PhpTokenizer.TokenizeAsFarAsPossible(prefix + line))
        {
            // The tag put in front is not the player's: a line with its own tags differs from one without.
            var added = token.Start < prefix.Length;
            words.Add(added
                ? new Word("Tadded", token.Kind, 0, 0)
                : new Word(KeyOf(token, asked), token.Kind, token.Start - prefix.Length, token.Text.Length));
        }

        JoinElseIf(words);
        DropSemicolonBeforeCloseTag(words);
        DropBracketsAroundWhatIsTaken(words);
        if (!asked.EchoOrPrint)
        {
            PrintAsEcho(words);
        }

        return words;
    }

    private static string KeyOf(PhpToken token, Asked asked) => token.Kind switch
    {
        PhpTokenKind.Name when HouseStyle.LowerCaseWords.Contains(token.Text) => "N" + token.Text.ToLowerInvariant(),
        PhpTokenKind.OpenTag => "T" + token.Text.ToLowerInvariant(),
        PhpTokenKind.String when !asked.Quotes && IsPlainText(token.Text) => "S" + token.Text[1..^1],
        PhpTokenKind.Comment => "C" + CommentKey(token.Text),
        _ => KindMark(token.Kind) + token.Text,
    };

    private static string KindMark(PhpTokenKind kind) => kind switch
    {
        PhpTokenKind.Html => "H",
        PhpTokenKind.CloseTag => "T",
        PhpTokenKind.Variable => "V",
        PhpTokenKind.Name => "N",
        PhpTokenKind.Number => "D",
        PhpTokenKind.String => "R",
        PhpTokenKind.Punctuation => "P",
        PhpTokenKind.Operator => "O",
        _ => "U",
    };

    /// <summary>A quoted text that reads the same in single and in double quotes.</summary>
    private static bool IsPlainText(string quoted) =>
        quoted.Length >= 2 && quoted.AsSpan(1, quoted.Length - 2).IndexOfAny("$\\{") < 0
        && !(quoted[0] == '\'' && quoted.AsSpan(1, quoted.Length - 2).Contains('"'));

    /// <summary>A comment is its kind and its words; the spaces around them are free.</summary>
    private static string CommentKey(string comment)
    {
        var (mark, body) = comment.StartsWith("/*", StringComparison.Ordinal)
            ? ("/*", comment[2..^2])
            : comment.StartsWith('#') ? ("#", comment[1..]) : ("//", comment[2..]);
        return mark + string.Join(' ', body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    private static void JoinElseIf(List<Word> words)
    {
        for (var i = 0; i + 1 < words.Count; i++)
        {
            if (words[i].Key == "Nelse" && words[i + 1].Key == "Nif")
            {
                words[i] = new Word("Nelseif", PhpTokenKind.Name, words[i].Start, words[i + 1].Start + words[i + 1].Length - words[i].Start);
                words.RemoveAt(i + 1);
            }
        }
    }

    private static void DropSemicolonBeforeCloseTag(List<Word> words)
    {
        for (var i = words.Count - 2; i >= 0; i--)
        {
            if (words[i].Is(";") && words[i + 1].Kind == PhpTokenKind.CloseTag)
            {
                words.RemoveAt(i);
            }
        }
    }

    /// <summary><c>echo("Hi");</c> is <c>echo "Hi";</c>: brackets that hold all of what the word takes.</summary>
    private static void DropBracketsAroundWhatIsTaken(List<Word> words)
    {
        for (var i = 0; i + 1 < words.Count; i++)
        {
            if (words[i].Kind != PhpTokenKind.Name || !BracketFree.Contains(words[i].Key[1..]))
            {
                continue;
            }

            while (i + 1 < words.Count && words[i + 1].Is("("))
            {
                var close = MatchingBracket(words, i + 1);
                if (close < 0 || !EndsStatement(words, close + 1) || HasOuterComma(words, i + 2, close))
                {
                    break;
                }

                words.RemoveAt(close);
                words.RemoveAt(i + 1);
            }
        }
    }

    /// <summary><c>print</c> that starts a statement with one value does what <c>echo</c> does.</summary>
    private static void PrintAsEcho(List<Word> words)
    {
        for (var i = 0; i < words.Count; i++)
        {
            if (words[i].Key != "Nprint" || !StartsStatement(words, i))
            {
                continue;
            }

            var end = i + 1;
            while (!EndsStatement(words, end))
            {
                end++;
            }

            if (!HasOuterComma(words, i + 1, end))
            {
                words[i] = words[i] with { Key = "Necho" };
            }
        }
    }

    private static bool StartsStatement(List<Word> words, int at) =>
        at == 0 || words[at - 1].Kind == PhpTokenKind.OpenTag || words[at - 1].Is(";") || words[at - 1].Is("{") || words[at - 1].Is("}");

    private static bool EndsStatement(List<Word> words, int at) =>
        at >= words.Count || words[at].Is(";") || words[at].Kind is PhpTokenKind.CloseTag or PhpTokenKind.Unreadable;

    private static int MatchingBracket(List<Word> words, int open)
    {
        var depth = 0;
        for (var i = open; i < words.Count; i++)
        {
            if (words[i].Is("(") || words[i].Is("[") || words[i].Is("{"))
            {
                depth++;
            }
            else if (words[i].Is(")") || words[i].Is("]") || words[i].Is("}"))
            {
                depth--;
                if (depth == 0)
                {
                    return words[i].Is(")") ? i : -1;
                }
            }
        }

        return -1;
    }

    private static bool HasOuterComma(List<Word> words, int from, int to)
    {
        var depth = 0;
        for (var i = from; i < to && i < words.Count; i++)
        {
            if (words[i].Is("(") || words[i].Is("[") || words[i].Is("{"))
            {
                depth++;
            }
            else if (words[i].Is(")") || words[i].Is("]") || words[i].Is("}"))
            {
                depth--;
            }
            else if (depth == 0 && words[i].Is(","))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A token as the judge compares it: its key, its kind, and where it stands in the line.</summary>
    private readonly record struct Word(string Key, PhpTokenKind Kind, int Start, int Length)
    {
        public bool Is(string punctuation) => Kind == PhpTokenKind.Punctuation && Key.AsSpan(1).SequenceEqual(punctuation);
    }

    /// <summary>The forms a question asks for by name, which then decide.</summary>
    private readonly record struct Asked(bool Quotes, bool EchoOrPrint)
    {
        public static Asked From(string? question)
        {
            var q = question ?? string.Empty;
            bool Says(string words) => q.Contains(words, StringComparison.OrdinalIgnoreCase);
            return new Asked(
                Says("single quote") || Says("double quote"),
                Says("with echo") || Says("one echo") || Says("using echo") || Says("with print") || Says("using print") || Says("instead of echo") || Says("instead of print"));
        }
    }
}
