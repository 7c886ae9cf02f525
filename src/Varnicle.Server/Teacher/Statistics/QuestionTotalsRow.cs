namespace Varnicle.Server.Teacher.Statistics;

/// <summary>One question over a class: answers given, players who answered, right at their first try, never right yet.</summary>
public sealed record QuestionTotalsRow(long QuestionId, long Answers, long Players, long FirstTry, long StillWrong);
