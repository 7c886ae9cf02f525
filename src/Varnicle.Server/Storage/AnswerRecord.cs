namespace Varnicle.Server.Storage;

/// <summary>
/// One answer given by a player, with the time it was reported, and the ticket and time of the question's serving.
/// <paramref name="Text"/> is what the player chose or typed, as the game sent it (null from a game that sends none);
/// <paramref name="CountedWrongText"/> is the text the teacher's tally of wrong answers counts, or null when it counts
/// none (a right answer, or a choice the question does not offer).
/// </summary>
public sealed record AnswerRecord(long QuestionId, string Chapter, string QuestionType, bool Right, long AnsweredAt, string Ticket, long ServedAt,
    string? Text = null, string? CountedWrongText = null);
