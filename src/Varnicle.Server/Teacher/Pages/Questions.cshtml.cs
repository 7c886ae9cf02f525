/*
 * Shows how a class answered each question of the bank. The handler checks access, has
 * ClassStatistics build the reports for the whole bank, and then filters them in memory by the
 * chapter and kind bound from the query string. BankSize stays the size of the whole bank,
 * whatever the filters leave in Shown.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>Every question of the bank in use with a class's answers, hardest first, filtered by chapter and kind.</summary>
public sealed class QuestionsModel(ClassAccess access, ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    public static readonly IReadOnlyList<(string Type, string Label)> Kinds =
        [(QuestionTypes.Multiple, "Multiple choice"), (QuestionTypes.Print, "Code entry"), (QuestionTypes.Gap, "Gap filling")];

    [BindProperty(SupportsGet = true)]
    public string? Chapter { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? Kind { get; set; }

    public SchoolClass Class { get; private set; } = null!;

    public bool IsAdmin { get; private set; }

    public ClassNav Nav => new(Class, "questions", IsAdmin);

    public IReadOnlyList<string> Chapters => catalog.Chapters;

    public IReadOnlyList<QuestionReport> Shown { get; private set; } = [];

    public int BankSize => catalog.Questions.Count;

    public async Task<IActionResult> OnGetAsync(string id)
    {
        if (await access.ClassAsync(id, HttpContext.RequestAborted).ConfigureAwait(false) is not { } found)
        {
            return NotFound();
        }

        Class = found;
        IsAdmin = await access.IsAdminAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        var all = await statistics.QuestionsAsync(ClassAccess.ScopeOf(found), catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        // The query may leave a filter out or send it empty; both become null, which the filter
        // below reads as no restriction.
        Chapter = string.IsNullOrEmpty(Chapter) ? null : Chapter;
        Kind = string.IsNullOrEmpty(Kind) ? null : Kind;
        // Filtering keeps the order of the reports, so the result is still hardest first.
        Shown = [.. all.Where(q => (Chapter is null || q.Chapter == Chapter) && (Kind is null || q.Type == Kind))];
        return Page();
    }

    /// <summary>
    /// When no kind matches, FirstOrDefault gives a default tuple whose Label is null, so an
    /// unknown type is shown by its own name.
    /// </summary>
    public static string KindLabel(string type) => Kinds.FirstOrDefault(k => k.Type == type).Label ?? type;
}
