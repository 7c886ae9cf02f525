/*
 * Answers a GET for a class with its overview as a downloaded CSV. The handler looks the class up
 * through ClassAccess and answers not found when it gets none; otherwise it turns the query string
 * into a view and returns a CsvResult. The statistics are read only when the framework executes
 * that result, so rows go to the response body while they are still being fetched.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;
using Varnicle.Server.Teacher.Export;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>A class's overview as a CSV download: the same rows, sort and filters as the page, all pages, streamed as they are read.</summary>
public sealed class ClassCsvModel(ClassAccess access, ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    public async Task<IActionResult> OnGetAsync(string id, string? sort, string? dir, string? q, string? help, string? chapter)
    {
        if (await access.ClassAsync(id, HttpContext.RequestAborted).ConfigureAwait(false) is not { } found)
        {
            return NotFound();
        }

        var view = ClassModel.ViewOf(sort, dir, q, null, help, chapter);
        var scope = ClassAccess.ScopeOf(found);
        // AllAsync walks the matches by its own offset, so the view's page number has no effect on
        // the download.
        return new CsvResult(output => ClassCsv.WriteAsync(output, catalog.Chapters, catalog.AskedByGameCount,
            statistics.AllAsync(scope, view, catalog, HttpContext.RequestAborted), HttpContext.RequestAborted));
    }

    /// <summary>Writes the file straight into the response.</summary>
    private sealed class CsvResult(Func<Stream, Task> write) : IActionResult
    {
        public async Task ExecuteResultAsync(ActionContext context)
        {
            // Headers leave with the first bytes of the body, so they have to be set before the
            // write begins.
            var response = context.HttpContext.Response;
            response.ContentType = ClassCsv.ContentType;
            response.Headers.ContentDisposition = $"attachment; filename={ClassCsv.FileName}";
            response.Headers.CacheControl = "no-store";
            await write(response.Body).ConfigureAwait(false);
        }
    }
}
