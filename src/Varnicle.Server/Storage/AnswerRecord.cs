namespace Varnicle.Server.Storage;

/// <summary>One answer given by a player, with the time it was reported, and the ticket and time of the question's serving.</summary>
public sealed record AnswerRecord(long QuestionId, string Chapter, string QuestionType, bool Right, long AnsweredAt, string Ticket, long ServedAt);
