namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A player's account row with the rank and the teacher's summary of their answers, as the overview query returns it.</summary>
/// <remarks>Settable properties rather than a constructor: a NULL column has no type on SQLite, which a constructor match would trip over.</remarks>
public sealed class PlayerSummaryRow
{
    public string PlayerKey { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public string? RosterName { get; init; }

    public long CreatedAt { get; init; }

    public long Score { get; init; }

    public long PlayerRank { get; init; }

    public long Answered { get; init; }

    public long RightCount { get; init; }

    public long Covered { get; init; }

    public long? LastAnswerAt { get; init; }

    public string? Chapter { get; init; }

    public long ChapterAnswers { get; init; }

    public long WeekMs { get; init; }

    public long RecentWrong { get; init; }

    public long RecentCount { get; init; }

    public long FastAnswers { get; init; }
}
