namespace Varnicle.Server.Storage;

/// <summary>
/// A question the player has answered: the latest result and when it was given (Unix milliseconds),
/// and whether it was ever answered right.
/// </summary>
public sealed record QuestionProgress(long QuestionId, string LatestResult, long? RightQuestionId, long LatestAnsweredAt = 0)
{
    public bool EverRight => RightQuestionId is not null;
}
