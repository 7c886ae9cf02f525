namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One question of the bank over a class. <see cref="FirstTryShare"/> is the share (0 to 1) of the players who
/// answered it that got it right at their first try; null when nobody has answered it yet. <see cref="Difficulty"/>
/// ranks "hardest first": the lower bound of the 95 % Wilson interval of the share who missed it at the first try,
/// so a question missed by 6 of 8 ranks above one missed by 1 of 1. <see cref="WrongAnswers"/>: for a multiple-choice
/// question each wrong option with how often it was chosen, else the most common wrong lines.
/// </summary>
public sealed record QuestionReport(
    long Id,
    string Chapter,
    string Type,
    QuestionText Text,
    long Answers,
    long Players,
    double? FirstTryShare,
    long StillWrong,
    double? Difficulty,
    IReadOnlyList<WrongAnswerCount> WrongAnswers)
{
    /// <summary>The lower bound of the Wilson score interval (95 %) for <paramref name="hits"/> of <paramref name="trials"/>.</summary>
    public static double? WilsonLowerBound(long hits, long trials)
    {
        if (trials <= 0)
        {
            return null;
        }

        const double z = 1.959964;
        var n = (double)trials;
        var p = Math.Clamp(hits / n, 0, 1);
        var centre = p + (z * z / (2 * n));
        var spread = z * Math.Sqrt((p * (1 - p) / n) + (z * z / (4 * n * n)));
        return (centre - spread) / (1 + (z * z / n));
    }
}
