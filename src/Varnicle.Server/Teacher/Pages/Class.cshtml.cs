/*
 * Serves the overview page of one class. OnGetAsync checks access first, then ViewOf turns the raw
 * query values into an OverviewView, which the statistics use to pick and order the rows. The
 * links for sorting, paging and the CSV file are built from that same view and not from the raw
 * text, so a value that was not understood does not travel on into the next address. Class, View
 * and Overview must be filled by OnGetAsync before the page is drawn.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>A class's overview: one row per pupil, sorted by any column, filtered by name, chapter and need of help, 50 to a page.</summary>
public sealed class ClassModel(ClassAccess access, ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    [BindProperty(SupportsGet = true, Name = "sort")]
    public string? SortText { get; set; }

    /// <summary>
    /// Null means that the address gave no direction, so the column's own default applies; any text
    /// other than "desc" means ascending.
    /// </summary>
    [BindProperty(SupportsGet = true, Name = "dir")]
    public string? Direction { get; set; }

    [BindProperty(SupportsGet = true, Name = "q")]
    public string? Filter { get; set; }

    [BindProperty(SupportsGet = true, Name = "help")]
    public string? Help { get; set; }

    [BindProperty(SupportsGet = true, Name = "chapter")]
    public string? ChapterFilter { get; set; }

    // "page" names the Razor page itself, so the page number goes as "p".
    [BindProperty(SupportsGet = true, Name = "p")]
    public string? PageText { get; set; }

    /// <summary>
    /// Set only once access is granted. Nav and all links read it, so they cannot be used before
    /// that.
    /// </summary>
    public SchoolClass Class { get; private set; } = null!;

    public bool IsAdmin { get; private set; }

    public ClassNav Nav => new(Class, "overview", IsAdmin);

    public OverviewView View { get; private set; } = new(OverviewColumn.Rank, false, string.Empty, 1);

    public ClassOverview Overview { get; private set; } = new([], 0, 0, 0, 1, []);

    /// <summary>
    /// Counts the pages of the pupils who match the filters, not of the whole class.
    /// </summary>
    public int PageCount => OverviewView.PageCount(Overview.Matching);

    /// <summary>
    /// In the order of the catalog's chapters, because ChapterStrip looks the counts up by chapter
    /// index.
    /// </summary>
    public IReadOnlyList<int> QuestionsPerChapter { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(string id)
    {
        // A null result ends in 404 whatever its cause, before any statistics are read.
        if (await access.ClassAsync(id, HttpContext.RequestAborted).ConfigureAwait(false) is not { } found)
        {
            return NotFound();
        }

        Class = found;
        IsAdmin = await access.IsAdminAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        View = ViewOf(SortText, Direction, Filter, PageText, Help, ChapterFilter);
        Overview = await statistics.OverviewAsync(ClassAccess.ScopeOf(found), View, catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        QuestionsPerChapter = ChapterStrip.CountQuestions(catalog);
        return Page();
    }

    /// <summary>Reads the address's choices; anything it does not understand falls back to the leaderboard order, first page.</summary>
    public static OverviewView ViewOf(string? sort, string? direction, string? filter, string? page, string? help = null, string? chapter = null)
    {
        // Enum.TryParse also accepts numbers, so "2" would pass as a column; the int check drops
        // it and IsDefined drops values without a name. Null or unknown text gives Rank.
        var column = Enum.TryParse<OverviewColumn>(sort, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(sort, out _) ? parsed : OverviewColumn.Rank;
        var descending = direction is null ? DescendsFirst(column) : string.Equals(direction, "desc", StringComparison.OrdinalIgnoreCase);
        // Only plain digits above zero count: "0", "-1" and "x" all give page 1.
        var number = int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        // A control character matches no name or chapter (and a NUL cannot even be sent to every database).
        var text = (filter ?? string.Empty).Trim();
        text = text.Any(char.IsControl) ? string.Empty : text;
        return new OverviewView(column, descending, text, number, help == "1", string.IsNullOrEmpty(chapter) || chapter.Any(char.IsControl) ? null : chapter);
    }

    /// <summary>Numbers where more is better (or more worrying) start with the most; names, dates, chapters and ranks with the first.</summary>
    public static bool DescendsFirst(OverviewColumn column) => column is OverviewColumn.Level or OverviewColumn.Score or OverviewColumn.Coverage or OverviewColumn.LastAnswer
        or OverviewColumn.Answered or OverviewColumn.TimeThisWeek or OverviewColumn.Help;

    /// <summary>The "needs help" and "too fast" marks with their reasons; nothing when the pupil is doing fine.</summary>
    public static Microsoft.AspNetCore.Html.IHtmlContent HelpHtml(HelpMark help)
    {
        ArgumentNullException.ThrowIfNull(help);
        var html = new System.Text.StringBuilder();
        if (help.Reason is { } reason)
        {
            // The reason is encoded here because Razor writes an HtmlString as it is, without
            // encoding it again.
            html.Append("<span class=\"mark help\">needs help</span> <span class=\"reason\">").Append(System.Net.WebUtility.HtmlEncode(reason)).Append("</span>");
        }

        if (help.TooFast)
        {
            html.Append(html.Length > 0 ? " " : string.Empty)
                .Append("<span class=\"mark fast\">too fast</span> <span class=\"reason\">").Append(System.Net.WebUtility.HtmlEncode(help.FastReason)).Append("</span>");
        }

        return new Microsoft.AspNetCore.Html.HtmlString(html.ToString());
    }

    /// <summary>
    /// A link on the current sort column turns the direction round, while another column starts in
    /// its own default. Sorted by rank ascending, Rank links to "?sort=rank&amp;dir=desc" and Level
    /// to "?sort=level&amp;dir=desc". It goes back to page 1, as the old page number means nothing
    /// in a new order.
    /// </summary>
    public string SortLink(OverviewColumn column)
    {
        var descending = column == View.Sort ? !View.Descending : DescendsFirst(column);
        return Link(column, descending, 1);
    }

    public string PageLink(int page) => Link(View.Sort, View.Descending, page);

    /// <summary>
    /// Keeps the order and the filters but passes no page number.
    /// </summary>
    public string CsvLink() => Root + "/class.csv" + Query(View.Sort, View.Descending, null);

    /// <summary>
    /// Null for the columns that are not sorted by; Razor leaves out an attribute whose value is
    /// null.
    /// </summary>
    public string? AriaSort(OverviewColumn column) => column != View.Sort ? null : View.Descending ? "descending" : "ascending";

    private string Root => "/teacher/classes/" + Uri.EscapeDataString(Class.Id);

    private string Link(OverviewColumn column, bool descending, int page) => Root + Query(column, descending, page);

    /// <summary>
    /// Writes the names that the bound properties read, so both must change together. The column
    /// goes in lower case, which ViewOf accepts because it ignores case. Filters that are off are
    /// left out.
    /// </summary>
    private string Query(OverviewColumn column, bool descending, int? page)
    {
        var parts = new List<string> { "sort=" + column.ToString().ToLowerInvariant(), "dir=" + (descending ? "desc" : "asc") };
        if (View.Filter.Length > 0)
        {
            // Escaping keeps a "&" or a space in the typed text from breaking the query: "a b"
            // becomes "q=a%20b".
            parts.Add("q=" + Uri.EscapeDataString(View.Filter));
        }

        if (View.OnlyNeedingHelp)
        {
            parts.Add("help=1");
        }

        if (View.Chapter is { } chapter)
        {
            parts.Add("chapter=" + Uri.EscapeDataString(chapter));
        }

        // False for null as well as for page 1, which ViewOf assumes when "p" is missing.
        if (page is > 1)
        {
            parts.Add("p=" + page.Value.ToString(CultureInfo.InvariantCulture));
        }

        return "?" + string.Join("&", parts);
    }
}
