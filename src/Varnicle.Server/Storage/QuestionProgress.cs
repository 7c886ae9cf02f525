namespace Varnicle.Server.Storage;

/// <summary>
/// A question the player has answered: the latest result and when it was given (Unix milliseconds),
/// and when it was first answered right (null when never).
/// </summary>
public sealed record QuestionProgress(long QuestionId, string LatestResult, long? RightAt, long LatestAnsweredAt = 0)
{
    public bool EverRight => RightAt is not null;
}
