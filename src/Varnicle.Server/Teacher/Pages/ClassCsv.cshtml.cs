using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Statistics;
using Varnicle.Server.Teacher.Export;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The class overview as a CSV download: the same rows, sort and filter as the page, all pages at once.</summary>
public sealed class ClassCsvModel(ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    public async Task<IActionResult> OnGetAsync(string? sort, string? dir, string? q)
    {
        var view = IndexModel.ViewOf(sort, dir, q, null);
        var overview = await statistics.OverviewAsync(catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        var bytes = ClassCsv.Write(overview.Chapters, overview.QuestionsAsked, view.Select(overview.Players));
        return File(bytes, ClassCsv.ContentType, ClassCsv.FileName);
    }
}
