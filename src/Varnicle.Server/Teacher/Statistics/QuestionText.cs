namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A question's text, its right answer and why it is right, as the game's reply holds them.</summary>
public sealed record QuestionText(string Question, string RightAnswer, string Explanation)
{
    public static QuestionText From(CatalogQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        var reply = question.Content;
        var right = reply.RightAnswer ?? string.Join("  ·  ", reply.Answers.Take(4));
        return new QuestionText(reply.Question, right, reply.Explanation);
    }
}
