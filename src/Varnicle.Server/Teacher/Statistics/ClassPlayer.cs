namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One row of the class overview. <see cref="Score"/> is the game's score: one point for each question first answered
/// right, of any kind, including questions a teacher has since taken out of the bank. <see cref="Coverage"/> counts the
/// questions of the kinds the game asks that the player has answered right at least once, as the phone's progress bar
/// does. <see cref="Accuracy"/> is right answers of all answers given (repeats included). <see cref="Chapter"/> is the
/// chapter of the latest answer; <see cref="TimeThisWeek"/> adds up the gaps of less than five minutes between answers
/// since Monday (UTC). <see cref="ChapterPoints"/> follow the bank's chapters in course order.
/// </summary>
public sealed record ClassPlayer(
    string Name,
    string? RosterName,
    DateTimeOffset SignedUpAt,
    long Level,
    long Score,
    long Rank,
    int Coverage,
    long Answered,
    long Right,
    DateTimeOffset? LastAnswerAt,
    string? Chapter,
    TimeSpan TimeThisWeek,
    HelpMark Help,
    IReadOnlyList<int> ChapterPoints)
{
    /// <summary>Right of answered, 0 to 1; null before the first answer.</summary>
    public double? Accuracy => Answered == 0 ? null : (double)Right / Answered;

    /// <summary>The roster's name when there is one, else the login name.</summary>
    public string ShownName => RosterName ?? Name;
}
