namespace Varnicle.Server.Storage;

/// <summary>A question the player has answered right at least once, with its chapter at that time.</summary>
public sealed record RightAnswer(long QuestionId, string Chapter);
