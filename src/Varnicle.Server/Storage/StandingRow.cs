namespace Varnicle.Server.Storage;

/// <summary>A player's row as the leaderboard orders it; with the session's expiry when read through a session.</summary>
public sealed class StandingRow
{
    public string PlayerKey { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public long ExpiresAt { get; set; }

    public long Score { get; set; }

    public long ScoreReachedAt { get; set; }

    public long CreatedAt { get; set; }

    public Leaderboard.Standing ToStanding() => new(PlayerKey, Name, Score, ScoreReachedAt, CreatedAt);
}
