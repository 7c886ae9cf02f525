namespace Varnicle.Server.Storage;

/// <summary>The columns that order the leaderboard: score, then who reached it first.</summary>
public sealed record PlayerStanding(long Score, long ScoreReachedAt, long CreatedAt);
