namespace Varnicle.Server.Storage;

/// <summary>A place on the leaderboard.</summary>
public sealed record RankedPlayer(string Name, long Score);
