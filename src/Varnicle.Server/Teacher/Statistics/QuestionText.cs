namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A question's text, its right answer and why it is right, read back from the reply the bank laid out for the game.</summary>
public sealed record QuestionText(string Question, string RightAnswer, string Explanation)
{
    // The reply starts with the question, then its answers: 3 wrong and the right one, the code, or the 4 gaps and the extra one.
    public static QuestionText From(CatalogQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        var values = question.ValuesBeforeId.Split(ReplyTexts.Separator);
        var right = question.Type switch
        {
            QuestionTypes.Multiple => values[4],
            QuestionTypes.Gap => string.Join("  ·  ", values[1..5]),
            _ => values[1],
        };
        return new QuestionText(values[0], right, question.Explanation);
    }
}
