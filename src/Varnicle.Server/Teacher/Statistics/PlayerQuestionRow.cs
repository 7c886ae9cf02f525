namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One question as one player answered it: how often, how many wrong answers came before the first right one
/// (or at all, when there is none), and when the first right answer came (null: never).
/// </summary>
/// <remarks>Settable properties rather than a constructor: a NULL column has no type on SQLite, which a constructor match would trip over.</remarks>
public sealed class PlayerQuestionRow
{
    public long QuestionId { get; init; }

    public string Chapter { get; init; } = string.Empty;

    public long Tries { get; init; }

    public long WrongBeforeRight { get; init; }

    public long? RightAt { get; init; }
}
