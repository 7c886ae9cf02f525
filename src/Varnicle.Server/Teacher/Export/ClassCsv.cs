/*
 * Writes a header and then one record per pupil, batch by batch, through a single memory buffer.
 * For the header and for each batch WriteAsync opens a CSV writer on the buffer, closes it, and
 * has FlushAsync send the bytes on and empty the buffer. The output therefore sees only
 * asynchronous writes, and the buffer grows no larger than the largest batch needs.
 */
using System.Globalization;
using CsvHelper;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Export;

/// <summary>
/// The class overview as a CSV file for a spreadsheet: UTF-8 with a byte order mark (so accented names open
/// right), one column per chapter, times in UTC, written as the rows are read so a large class never sits in memory.
/// A cell that starts with "=", "+", "-" or "@" gets a leading apostrophe, so that a spreadsheet shows it as text
/// instead of running it as a formula.
/// </summary>
public static class ClassCsv
{
    public const string ContentType = "text/csv; charset=utf-8";

    public const string FileName = "varnicle-class.csv";

    /// <summary>
    /// Only the header's writer may add the byte order mark. A new writer is made for each batch,
    /// and with these options each would put another mark in the middle of the file.
    /// </summary>
    private static readonly CsvWriterOptions First = Options(byteOrderMark: true);

    private static readonly CsvWriterOptions Rest = Options(byteOrderMark: false);

    /// <summary>
    /// The chapters must be in the same order as each player's ChapterPoints, since the two are
    /// matched by position alone. Without any batch the file still has its header.
    /// </summary>
    public static async Task WriteAsync(Stream output, IReadOnlyList<string> chapters, int questionsAsked, IAsyncEnumerable<IReadOnlyList<ClassPlayer>> batches, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(batches);
        using var buffer = new MemoryStream();
        // The writer is disposed before the flush, so that everything it holds has reached the
        // buffer, and leaves the buffer open for the next one.
        using (var csv = CsvWriter.Create(buffer, First, leaveOpen: true))
        {
            csv.WriteRecord([.. new[]
            {
                "Name", "Roster name", "Signed up (UTC)", "Level", "Score", "Coverage", "Questions asked", "Rank", "Answered", "Right", "Accuracy (%)",
                "Chapter", "Minutes this week", "Needs help", "Too fast", "Last answer (UTC)",
            }.Concat(chapters)]);
        }

        await FlushAsync(buffer, output, cancellationToken).ConfigureAwait(false);
        await foreach (var batch in batches.WithCancellation(cancellationToken).ConfigureAwait(false))
        {
            using (var csv = CsvWriter.Create(buffer, Rest, leaveOpen: true))
            {
                foreach (var player in batch)
                {
                    // These 16 cells must keep the order and number of the 16 fixed headings
                    // above, or the chapter columns shift. Accuracy is a share turned into a whole
                    // percentage, with halves going to the even number (0.625 gives 62), and stays
                    // empty when there is none. Minutes are cut off, not rounded: 90 seconds give
                    // 1.
                    string[] fixedCells =
                    [
                        player.Name,
                        player.RosterName ?? string.Empty,
                        TeacherFormats.Time(player.SignedUpAt),
                        Number(player.Level),
                        Number(player.Score),
                        Number(player.Coverage),
                        Number(questionsAsked),
                        Number(player.Rank),
                        Number(player.Answered),
                        Number(player.Right),
                        player.Accuracy is { } accuracy ? Math.Round(accuracy * 100).ToString("0", CultureInfo.InvariantCulture) : string.Empty,
                        player.Chapter ?? string.Empty,
                        Number((long)player.TimeThisWeek.TotalMinutes),
                        player.Help.Reason ?? string.Empty,
                        Number(player.Help.FastAnswers),
                        player.LastAnswerAt is { } last ? TeacherFormats.Time(last) : string.Empty,
                    ];
                    csv.WriteRecord([.. fixedCells.Concat(player.ChapterPoints.Select(p => Number(p)))]);
                }
            }

            await FlushAsync(buffer, output, cancellationToken).ConfigureAwait(false);
        }
    }

    private static async Task FlushAsync(MemoryStream buffer, Stream output, CancellationToken cancellationToken)
    {
        // GetBuffer returns the whole array, which can be longer than what was written, so only
        // the first Length bytes are sent.
        await output.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), cancellationToken).ConfigureAwait(false);
        await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        // Empties the buffer and moves its position back to the start, but keeps its memory for
        // the next batch.
        buffer.SetLength(0);
    }

    /// <summary>
    /// Tab and carriage return at the start of a cell are listed along with the four signs named
    /// above.
    /// </summary>
    private static CsvWriterOptions Options(bool byteOrderMark) => new()
    {
        Injection = CsvInjection.Escape,
        InjectionCharacters = "=+-@\t\r",
        InjectionEscape = '\'',
        WriteByteOrderMark = byteOrderMark,
        FormatProvider = CultureInfo.InvariantCulture,
    };

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
