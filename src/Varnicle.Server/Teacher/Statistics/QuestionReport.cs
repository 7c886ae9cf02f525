namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One question of the bank over the class. <see cref="FirstTryShare"/> is the share (0 to 1) of the players who
/// answered it that got it right at their first try; null when nobody has answered it yet.
/// </summary>
public sealed record QuestionReport(long Id, string Chapter, string Type, QuestionText Text, long Answers, long Players, double? FirstTryShare, long StillWrong);
