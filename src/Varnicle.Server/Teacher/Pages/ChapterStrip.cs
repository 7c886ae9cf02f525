using System.Globalization;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>
/// A player's points per chapter drawn as a row of small bars, each filled by the share of its chapter's questions and
/// labelled with the chapter's number in the course (the page's legend names the numbers).
/// </summary>
public sealed record ChapterStrip(IReadOnlyList<string> Chapters, IReadOnlyList<int> Points, IReadOnlyList<int> QuestionsPerChapter)
{
    public const int BarWidth = 14;

    public const int BarGap = 4;

    public const int BarHeight = 18;

    public const int LabelHeight = 12;

    public const int Height = BarHeight + LabelHeight;

    public int Width => Math.Max(1, (Chapters.Count * (BarWidth + BarGap)) - BarGap);

    /// <summary>The filled height of chapter <paramref name="index"/>'s bar, in pixels.</summary>
    public int Filled(int index) => QuestionsPerChapter[index] == 0 ? 0 : (int)Math.Round((double)BarHeight * Math.Min(Points[index], QuestionsPerChapter[index]) / QuestionsPerChapter[index]);

    /// <summary>The number under bar <paramref name="index"/>, as SVG.</summary>
    public string LabelSvg(int index) => string.Create(CultureInfo.InvariantCulture,
        $"<text x=\"{(index * (BarWidth + BarGap)) + (BarWidth / 2)}\" y=\"{Height - 1}\" text-anchor=\"middle\">{Label(index)}</text>");

    public static string Label(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    public static IReadOnlyList<int> CountQuestions(QuestionCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return [.. catalog.Chapters.Select(c => catalog.Questions.Count(q => q.Chapter == c))];
    }
}
