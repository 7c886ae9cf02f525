using System.Text;
using Varnicle.Php;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The lines that tell the player how a typed line was judged: "Right!" after a right one; after a wrong
/// one the player's own line (with a cross) above the right answer it came closest to (with a tick), both
/// in the code font and in step column by column, with the first place where they part coloured in each
/// (a mark at the end where the player's line stops short).
/// </summary>
public static class CodeVerdictLines
{
    public const string RightLine = "Right!";
    /// <summary>The player's wrong line: a cross beside its label, so the two lines differ by more than the colours of their differences.</summary>
    public const string YoursLabel = TasksManager.WrongMark + " Yours: ";

    /// <summary>The right answer: a tick beside its label.</summary>
    public const string AnswerLabel = TasksManager.RightMark + " Right: ";

    /// <summary>The colour of the player's first difference.</summary>
    public const string TypedMarkColor = "#ff6a5c";

    /// <summary>The colour of what the right answer has there.</summary>
    public const string AnswerMarkColor = "#62e08a";

    /// <summary>Stands in for what the player's line is missing at its end.</summary>
    public const char Missing = '_';

    /// <summary>
    /// The lines for <paramref name="verdict"/>; without <paramref name="showAnswer"/> (the player tries the
    /// same question again) a wrong line is shown with its difference marked, and the right answer stays untold.
    /// </summary>
    public static string Of(CodeVerdict verdict, bool showAnswer = true)
    {
        ArgumentNullException.ThrowIfNull(verdict);
        if (verdict.IsRight)
        {
            return RightLine;
        }

        // The labels are as long as each other and in the code font too, so the two lines stand column by column.
        var yours = Marked(YoursLabel, verdict.Typed, verdict.TypedDifference, TypedMarkColor);
        return showAnswer ? yours + "\n" + Marked(AnswerLabel, verdict.Answer, verdict.AnswerDifference, AnswerMarkColor) : yours;
    }

    /// <summary>The right answer alone, when nothing was judged (the time ran out).</summary>
    public static string AnswerOnly(string answer) => ExplanationPanel.RightAnswerLabel + "<mono>" + Plain(answer) + "</mono>";

    private static string Marked(string label, string line, TextSpan span, string color)
    {
        var text = new StringBuilder("<mono>").Append(label);
        text.Append(Plain(line[..span.Start]));
        text.Append("<color=").Append(color).Append('>');
        text.Append(span.Length > 0 ? Plain(line[span.Start..span.End]) : Missing.ToString());
        text.Append("</color>");
        text.Append(Plain(line[span.End..]));
        return text.Append("</mono>").ToString();
    }

    /// <summary>The player's characters as they are, except that nothing typed can pass for a colour or font tag.</summary>
    private static string Plain(string code) =>
        code.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ')
            .Replace("<color", "\u2039color", StringComparison.OrdinalIgnoreCase)
            .Replace("</color", "\u2039/color", StringComparison.OrdinalIgnoreCase)
            .Replace("<mono", "\u2039mono", StringComparison.OrdinalIgnoreCase)
            .Replace("</mono", "\u2039/mono", StringComparison.OrdinalIgnoreCase);
}
