namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// Whether a pupil needs help, and why: at least three of their last five answers were wrong, or they have given ten
/// answers in their current chapter without a new question right. <see cref="Reason"/> is null when neither holds.
/// Apart from it, <see cref="FastAnswers"/> counts the results that came sooner after their question than anyone reads
/// it, which the server did not count: a pupil clicking through, or a script.
/// </summary>
public sealed record HelpMark(int RecentWrong, int RecentCount, long ChapterAnswers, string? Chapter, long FastAnswers = 0)
{
    public bool TooFast => FastAnswers > 0;

    public string FastReason => FastAnswers == 1 ? "1 result faster than anyone reads, not counted" : $"{FastAnswers} results faster than anyone reads, not counted";

    public const int WrongOfLastFive = 3;

    public const int AnswersWithoutProgress = 10;

    public bool NeedsHelp => Reason is not null;

    public string? Reason
    {
        get
        {
            var reasons = new List<string>();
            if (RecentWrong >= WrongOfLastFive)
            {
                reasons.Add($"{RecentWrong} of the last {RecentCount} answers wrong");
            }

            if (ChapterAnswers >= AnswersWithoutProgress)
            {
                reasons.Add($"{ChapterAnswers} answers in {Chapter} without a new right one");
            }

            return reasons.Count == 0 ? null : string.Join("; ", reasons);
        }
    }
}
