namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A player's account row with the rank and the latest answer time, as the overview query returns it.</summary>
/// <remarks>Settable properties rather than a constructor: a NULL column has no type on SQLite, which a constructor match would trip over.</remarks>
public sealed class PlayerSummaryRow
{
    public string PlayerKey { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public long CreatedAt { get; init; }

    public long Score { get; init; }

    public long Rank { get; init; }

    public long? LastAnswerAt { get; init; }
}
