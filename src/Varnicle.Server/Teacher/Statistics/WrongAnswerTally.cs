namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// Which wrong answers the questions page counts: of a multiple-choice question only the wrong options it offers (a
/// hand-made post cannot fill the page with texts of its own); of a typed or gap question the line as given, with its
/// outer spaces trimmed.
/// </summary>
public static class WrongAnswerTally
{
    /// <summary>The longest answer text kept, in characters; a longer one is cut there.</summary>
    public const int MaxTextLength = 256;

    /// <summary>The answer text as stored: null for none, cut at <see cref="MaxTextLength"/> characters.</summary>
    public static string? Stored(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        // Never cut between the two halves of a character outside the Basic Multilingual Plane.
        var length = Math.Min(text.Length, MaxTextLength);
        if (length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        return text[..length];
    }

    /// <summary>The text the tally counts for a wrong answer to <paramref name="question"/>, or null when it counts none.</summary>
    public static string? Counted(CatalogQuestion? question, string type, string? text)
    {
        var trimmed = text?.Trim();
        if (string.IsNullOrEmpty(trimmed))
        {
            return null;
        }

        if (type != QuestionTypes.Multiple)
        {
            return trimmed;
        }

        return question is not null && WrongOptions(question).Contains(trimmed, StringComparer.Ordinal) ? trimmed : null;
    }

    /// <summary>The three wrong options of a multiple-choice question, in the bank's order; none for other kinds.</summary>
    public static IReadOnlyList<string> WrongOptions(CatalogQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        return question.Type == QuestionTypes.Multiple ? [.. question.Content.Answers.Take(3)] : [];
    }
}
