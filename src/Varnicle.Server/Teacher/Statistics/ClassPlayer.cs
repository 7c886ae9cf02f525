namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One row of the class overview. <see cref="Coverage"/> counts the questions the game asks that the player has
/// answered right at least once, as the phone's progress bar does; <see cref="ChapterPoints"/> follow the bank's chapters in course order.
/// </summary>
public sealed record ClassPlayer(
    string Name,
    DateTimeOffset SignedUpAt,
    long Level,
    long Score,
    long Rank,
    int Coverage,
    DateTimeOffset? LastAnswerAt,
    IReadOnlyList<int> ChapterPoints);
