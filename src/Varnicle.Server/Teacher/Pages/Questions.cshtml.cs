using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>Every question of the bank in use with the class's answers, hardest first, filtered by chapter and kind.</summary>
public sealed class QuestionsModel(ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    public static readonly IReadOnlyList<(string Type, string Label)> Kinds =
        [(QuestionTypes.Multiple, "Multiple choice"), (QuestionTypes.Print, "Code entry"), (QuestionTypes.Gap, "Gap filling")];

    [BindProperty(SupportsGet = true)]
    public string? Chapter { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? Kind { get; set; }

    public IReadOnlyList<string> Chapters => catalog.Chapters;

    public IReadOnlyList<QuestionReport> Shown { get; private set; } = [];

    public int BankSize => catalog.Questions.Count;

    public async Task OnGetAsync()
    {
        var all = await statistics.QuestionsAsync(catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        Chapter = string.IsNullOrEmpty(Chapter) ? null : Chapter;
        Kind = string.IsNullOrEmpty(Kind) ? null : Kind;
        Shown = [.. all.Where(q => (Chapter is null || q.Chapter == Chapter) && (Kind is null || q.Type == Kind))];
    }

    public static string KindLabel(string type) => Kinds.FirstOrDefault(k => k.Type == type).Label ?? type;
}
