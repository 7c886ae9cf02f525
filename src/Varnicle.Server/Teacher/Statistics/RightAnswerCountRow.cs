namespace Varnicle.Server.Teacher.Statistics;

/// <summary>How many questions of one chapter and type a player has answered right at least once.</summary>
public sealed record RightAnswerCountRow(string PlayerKey, string Chapter, string QuestionType, long Count);
