namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A row of the wrong-answer tally: a question, a text and how often it was given.</summary>
public sealed record WrongAnswerRow(long QuestionId, string Text, long Times);
