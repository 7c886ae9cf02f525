namespace Varnicle.Server.Storage;

/// <summary>One answer given by a player, with the time it was reported.</summary>
public sealed record AnswerRecord(long QuestionId, string Chapter, string QuestionType, bool Right, long AnsweredAt);
