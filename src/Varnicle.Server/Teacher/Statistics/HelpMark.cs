namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// Whether a pupil needs help, and why: at least three of their last five answers were wrong, or they have given ten
/// answers in their current chapter without a new question right. <see cref="Reason"/> is null when neither holds.
/// </summary>
public sealed record HelpMark(int RecentWrong, int RecentCount, long ChapterAnswers, string? Chapter)
{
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
