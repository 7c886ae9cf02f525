using System.Globalization;
using CsvHelper;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Export;

/// <summary>
/// The class overview as a CSV file for a spreadsheet: UTF-8 with a byte order mark (so accented names open
/// right), one column per chapter, times in UTC. A cell that starts with "=", "+", "-" or "@" gets a leading
/// apostrophe, so that a spreadsheet shows it as text instead of running it as a formula.
/// </summary>
public static class ClassCsv
{
    public const string ContentType = "text/csv; charset=utf-8";

    public const string FileName = "varnicle-class.csv";

    private static readonly CsvWriterOptions Options = new()
    {
        Injection = CsvInjection.Escape,
        InjectionCharacters = "=+-@\t\r",
        InjectionEscape = '\'',
        WriteByteOrderMark = true,
        FormatProvider = CultureInfo.InvariantCulture,
    };

    public static byte[] Write(IReadOnlyList<string> chapters, int questionsAsked, IEnumerable<ClassPlayer> players)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(players);
        using var buffer = new MemoryStream();
        using (var csv = CsvWriter.Create(buffer, Options, leaveOpen: true))
        {
            csv.WriteRecord([.. new[] { "Name", "Signed up (UTC)", "Level", "Score", "Coverage", "Questions asked", "Rank", "Last answer (UTC)" }.Concat(chapters)]);
            foreach (var player in players)
            {
                string[] fixedCells =
                [
                    player.Name,
                    TeacherFormats.Time(player.SignedUpAt),
                    Number(player.Level),
                    Number(player.Score),
                    Number(player.Coverage),
                    Number(questionsAsked),
                    Number(player.Rank),
                    player.LastAnswerAt is { } last ? TeacherFormats.Time(last) : string.Empty,
                ];
                csv.WriteRecord([.. fixedCells.Concat(player.ChapterPoints.Select(p => Number(p)))]);
            }
        }

        return buffer.ToArray();
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
