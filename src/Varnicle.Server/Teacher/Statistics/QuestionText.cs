namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A question's text and its right answer, read back from the reply the bank laid out for the game.</summary>
public sealed record QuestionText(string Question, string RightAnswer)
{
    // The reply holds: question, answers (3 wrong + right / the code / 4 gaps + extra), id, chapter.
    public static QuestionText From(CatalogQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        var values = question.Reply.Split(ReplyTexts.Separator);
        var right = question.Type switch
        {
            QuestionTypes.Multiple => values[4],
            QuestionTypes.Gap => string.Join("  ·  ", values[1..5]),
            _ => values[1],
        };
        return new QuestionText(values[0], right);
    }
}
