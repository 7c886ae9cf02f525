namespace Varnicle.Server.Storage;

/// <summary>A player's score and rank (1 = first) and the best players in order.</summary>
public sealed record Placing(long Score, long Rank, IReadOnlyList<RankedPlayer> Top);
