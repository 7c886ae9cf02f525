namespace Varnicle.Server.Teacher.Pages;

/// <summary>A player's points per chapter drawn as a row of small bars, each filled by the share of its chapter's questions.</summary>
public sealed record ChapterStrip(IReadOnlyList<string> Chapters, IReadOnlyList<int> Points, IReadOnlyList<int> QuestionsPerChapter)
{
    public const int BarWidth = 9;

    public const int BarGap = 3;

    public const int Height = 18;

    public int Width => Math.Max(1, (Chapters.Count * (BarWidth + BarGap)) - BarGap);

    /// <summary>The filled height of chapter <paramref name="index"/>'s bar, in pixels.</summary>
    public int Filled(int index) => QuestionsPerChapter[index] == 0 ? 0 : (int)Math.Round((double)Height * Math.Min(Points[index], QuestionsPerChapter[index]) / QuestionsPerChapter[index]);

    public static IReadOnlyList<int> CountQuestions(QuestionCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return [.. catalog.Chapters.Select(c => catalog.Questions.Count(q => q.Chapter == c))];
    }
}
