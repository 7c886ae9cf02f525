using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The class overview: one row per player, sorted by any column, filtered by name, 50 to a page.</summary>
public sealed class IndexModel(ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    [BindProperty(SupportsGet = true, Name = "sort")]
    public string? SortText { get; set; }

    [BindProperty(SupportsGet = true, Name = "dir")]
    public string? Direction { get; set; }

    [BindProperty(SupportsGet = true, Name = "q")]
    public string? Filter { get; set; }

    // "page" names the Razor page itself, so the page number goes as "p".
    [BindProperty(SupportsGet = true, Name = "p")]
    public string? PageText { get; set; }

    public OverviewView View { get; private set; } = new(OverviewColumn.Rank, false, string.Empty, 1);

    public ClassOverview Overview { get; private set; } = new([], 0, []);

    public int MatchingCount { get; private set; }

    public IReadOnlyList<ClassPlayer> Shown { get; private set; } = [];

    public int ShownPage { get; private set; } = 1;

    public int PageCount { get; private set; } = 1;

    public IReadOnlyList<int> QuestionsPerChapter { get; private set; } = [];

    public async Task OnGetAsync()
    {
        View = ViewOf(SortText, Direction, Filter, PageText);
        Overview = await statistics.OverviewAsync(catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        var selected = View.Select(Overview.Players);
        MatchingCount = selected.Count;
        PageCount = OverviewView.PageCount(selected.Count);
        Shown = View.PageOf(selected, out var shown);
        ShownPage = shown;
        QuestionsPerChapter = ChapterStrip.CountQuestions(catalog);
    }

    /// <summary>Reads the address's choices; anything it does not understand falls back to the leaderboard order, first page.</summary>
    public static OverviewView ViewOf(string? sort, string? direction, string? filter, string? page)
    {
        var column = Enum.TryParse<OverviewColumn>(sort, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(sort, out _) ? parsed : OverviewColumn.Rank;
        var descending = direction is null ? DescendsFirst(column) : string.Equals(direction, "desc", StringComparison.OrdinalIgnoreCase);
        var number = int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        return new OverviewView(column, descending, (filter ?? string.Empty).Trim(), number);
    }

    /// <summary>Numbers where more is better start with the most; names, dates and ranks start with the first.</summary>
    public static bool DescendsFirst(OverviewColumn column) => column is OverviewColumn.Level or OverviewColumn.Score or OverviewColumn.Coverage or OverviewColumn.LastAnswer;

    public string SortLink(OverviewColumn column)
    {
        var descending = column == View.Sort ? !View.Descending : DescendsFirst(column);
        return Link(column, descending, 1);
    }

    public string PageLink(int page) => Link(View.Sort, View.Descending, page);

    public string CsvLink() => "/teacher/class.csv" + Query(View.Sort, View.Descending, null);

    public string? AriaSort(OverviewColumn column) => column != View.Sort ? null : View.Descending ? "descending" : "ascending";

    private string Link(OverviewColumn column, bool descending, int page) => "/teacher" + Query(column, descending, page);

    private string Query(OverviewColumn column, bool descending, int? page)
    {
        var parts = new List<string> { "sort=" + column.ToString().ToLowerInvariant(), "dir=" + (descending ? "desc" : "asc") };
        if (View.Filter.Length > 0)
        {
            parts.Add("q=" + Uri.EscapeDataString(View.Filter));
        }

        if (page is > 1)
        {
            parts.Add("p=" + page.Value.ToString(CultureInfo.InvariantCulture));
        }

        return "?" + string.Join("&", parts);
    }
}
