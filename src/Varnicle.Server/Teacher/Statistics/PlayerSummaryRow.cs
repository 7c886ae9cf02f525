namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A player's account row with the rank and the latest answer time, as the overview query returns it.</summary>
public sealed record PlayerSummaryRow(string PlayerKey, string Name, long CreatedAt, long Score, long Rank, long? LastAnswerAt);
