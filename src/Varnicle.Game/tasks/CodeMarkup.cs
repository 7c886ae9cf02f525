using System.Text;

namespace Varnicle.Game.Tasks;

/// <summary>
/// Finds the PHP inside a question's sentence and marks it for the monospaced font
/// (&lt;mono&gt;…&lt;/mono&gt;); the gap markers "__1__" to "__4__" of a gap text get the gap colour.
/// The question bank writes code inline without markers, so the rule works on words: a word with a
/// PHP sign in it ($ ; ( ) { } [ ] = &lt; &gt; + * % / \ ! &amp; | or a quote at a word's edge) is code,
/// and so are keywords, numbers and gap markers standing next to such a word. Punctuation that
/// ends a sentence or a clause (? : and a final full stop or comma) stays outside the code.
/// </summary>
public static class CodeMarkup
{
    /// <summary>The colour of a gap marker in a gap text.</summary>
    public const string GapColor = "#4475b8";

    private const string CodeSigns = "$;(){}[]=<>+*%/\\!&|#@";

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "echo", "print", "else", "do", "return", "break", "continue", "as", "true", "false", "null",
    };

    /// <summary>Keywords that are also plain English words; they are code only before their bracket ("if ($a").</summary>
    private static readonly HashSet<string> BracketKeywords = new(StringComparer.Ordinal)
    {
        "if", "elseif", "for", "foreach", "while", "function",
    };

    private enum Kind
    {
        Prose,
        Weak,
        Strong,
    }

    /// <summary>The text with its code marked; its plain text (tags removed) is the text itself.</summary>
    public static string Mark(string text)
    {
        text ??= "";
        var words = text.Split(' ');
        var cores = new string[words.Length];
        var tails = new string[words.Length];
        var kinds = new Kind[words.Length];
        bool inString = false;
        for (int i = 0; i < words.Length; i++)
        {
            (cores[i], tails[i]) = SplitTail(words[i]);
            kinds[i] = Classify(cores[i]);

            // A quoted string with spaces in it ("ab ab ab") is code from its opening quote to its closing one.
            bool toggles = CodeQuotes(cores[i]) % 2 == 1;
            if (inString || toggles)
            {
                kinds[i] = Kind.Strong;
            }

            inString ^= toggles;
        }

        for (int i = 0; i < words.Length; i++)
        {
            if (BracketKeywords.Contains(cores[i]) && tails[i].Length == 0)
            {
                bool bracket = i + 1 < words.Length && words[i + 1].StartsWith('(');
                kinds[i] = bracket || (cores[i] == "function" && i + 1 < words.Length && words[i + 1].Contains('(', StringComparison.Ordinal)) ? Kind.Weak : Kind.Prose;
            }
        }

        var sb = new StringBuilder(text.Length + 32);
        int w = 0;
        while (w < words.Length)
        {
            int end = SpanEnd(kinds, cores, tails, w);
            if (end < 0)
            {
                AppendGaps(sb, words[w]);
                w++;
                if (w < words.Length)
                {
                    sb.Append(' ');
                }

                continue;
            }

            // Words w..end are one piece of code; the last word's closing punctuation stays prose.
            sb.Append("<mono>");
            for (int k = w; k <= end; k++)
            {
                AppendGaps(sb, k < end ? words[k] : cores[k]);
                if (k < end)
                {
                    sb.Append(' ');
                }
            }

            sb.Append("</mono>");
            AppendGaps(sb, tails[end]);
            w = end + 1;
            if (w < words.Length)
            {
                sb.Append(' ');
            }
        }

        return sb.ToString();
    }

    /// <summary>The last word of a piece of code starting at <paramref name="start"/>, or -1 when none starts there.</summary>
    private static int SpanEnd(Kind[] kinds, string[] cores, string[] tails, int start)
    {
        // A number or gap with a comma after it ends a clause ("is 14, $a ..."): code starts after it.
        if (kinds[start] == Kind.Weak && tails[start].Length > 0)
        {
            return -1;
        }

        int last = -1;
        for (int k = start; k < kinds.Length && kinds[k] != Kind.Prose; k++)
        {
            // Keywords after the last sign are words of the sentence again ("... print?"); numbers and gaps stay.
            if (kinds[k] == Kind.Strong || (last >= 0 && !Keywords.Contains(cores[k])))
            {
                last = k;
            }

            // A question mark, a colon or a full stop closes the piece; a comma only before prose.
            string tail = tails[k];
            bool closes = tail.Length > 0 && (tail != "," || k + 1 >= kinds.Length || kinds[k + 1] == Kind.Prose);
            if (closes)
            {
                break;
            }
        }

        return last;
    }

    private static (string Core, string Tail) SplitTail(string word)
    {
        // Inside an open string ("Age: ...) the punctuation is the string's own.
        if (CodeQuotes(word) % 2 == 1)
        {
            return (word, "");
        }

        int cut = word.Length;
        while (cut > 1 && word[cut - 1] is '?' or ',' or ':')
        {
            cut--;
        }

        if (cut == word.Length && cut > 1 && word[cut - 1] == '.' && word[cut - 2] != '.')
        {
            cut--;
        }

        return (word[..cut], word[cut..]);
    }

    private static Kind Classify(string core)
    {
        if (core.Length == 0)
        {
            return Kind.Prose;
        }

        // A bracket opening a remark "(no space ...)" is the sentence's own.
        bool remark = core[0] == '(' && core.Length > 1 && char.IsLetter(core[1]) && !core.Contains(')', StringComparison.Ordinal);
        if (!remark && (core.AsSpan().IndexOfAny(CodeSigns) >= 0 || core == "." || HasCodeQuote(core)))
        {
            return Kind.Strong;
        }

        if (core.Contains('_', StringComparison.Ordinal) && !IsGap(core) && core.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            return Kind.Strong;
        }

        if (Keywords.Contains(core) || BracketKeywords.Contains(core) || IsGap(core) || IsNumber(core))
        {
            return Kind.Weak;
        }

        return Kind.Prose;
    }

    private static bool HasCodeQuote(string core) => CodeQuotes(core) > 0;

    /// <summary>Quotes at a word's edge or beside a sign; an apostrophe inside a word ("Tom's") is not one.</summary>
    private static int CodeQuotes(string word)
    {
        int n = 0;
        for (int i = 0; i < word.Length; i++)
        {
            if (word[i] is not ('"' or '\''))
            {
                continue;
            }

            bool letterBefore = i > 0 && char.IsLetter(word[i - 1]);
            bool letterAfter = i + 1 < word.Length && char.IsLetter(word[i + 1]);
            if (!(letterBefore && letterAfter))
            {
                n++;
            }
        }

        return n;
    }

    private static bool IsNumber(string core) => core.Length > 0 && core.All(c => char.IsAsciiDigit(c) || c == '.');

    private static bool IsGap(string core) => core.Length == 5 && core.StartsWith("__", StringComparison.Ordinal) && core.EndsWith("__", StringComparison.Ordinal) && char.IsAsciiDigit(core[2]);

    /// <summary>Appends text with every gap marker "__n__" in the gap colour.</summary>
    private static void AppendGaps(StringBuilder sb, string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            int at = text.IndexOf("__", i, StringComparison.Ordinal);
            if (at < 0 || at + 5 > text.Length || !IsGap(text.Substring(at, 5)))
            {
                if (at < 0)
                {
                    sb.Append(text, i, text.Length - i);
                    return;
                }

                sb.Append(text, i, at + 2 - i);
                i = at + 2;
                continue;
            }

            sb.Append(text, i, at - i).Append("<color=").Append(GapColor).Append('>').Append(text, at, 5).Append("</color>");
            i = at + 5;
        }
    }
}
