namespace Varnicle.Server.Teacher.Statistics;

/// <summary>An answer as stored, for the player page.</summary>
/// <remarks>Settable properties rather than a constructor: a NULL column has no type on SQLite, which a constructor match would trip over.</remarks>
public sealed class AnswerRow
{
    public long QuestionId { get; init; }

    public string Chapter { get; init; } = string.Empty;

    public string QuestionType { get; init; } = string.Empty;

    public string Result { get; init; } = string.Empty;

    public string? Text { get; init; }

    public long AnsweredAt { get; init; }
}
