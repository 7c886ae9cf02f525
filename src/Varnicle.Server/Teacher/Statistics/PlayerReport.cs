namespace Varnicle.Server.Teacher.Statistics;

/// <summary>Everything the player page shows about one player.</summary>
public sealed record PlayerReport(
    ClassPlayer Player,
    IReadOnlyList<string> Chapters,
    int QuestionsAsked,
    IReadOnlyList<ChapterProgress> Progress,
    IReadOnlyList<MissedQuestion> Missed,
    IReadOnlyList<RecentAnswers> LastAnswers,
    IReadOnlyList<ClassmateMood> Moods);
