namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// Which part of the class overview to show: players whose name holds <see cref="Filter"/> (in any letter case),
/// sorted by one column, <see cref="PageSize"/> to a page. Ties keep the leaderboard's order.
/// </summary>
public sealed record OverviewView(OverviewColumn Sort, bool Descending, string Filter, int Page)
{
    public const int PageSize = 50;

    /// <summary>The players to show, sorted and filtered but not yet paged (the download takes them all).</summary>
    public IReadOnlyList<ClassPlayer> Select(IReadOnlyList<ClassPlayer> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        var filtered = Filter.Length == 0 ? players : players.Where(p => p.Name.Contains(Filter, StringComparison.OrdinalIgnoreCase));
        IOrderedEnumerable<ClassPlayer> sorted = Sort switch
        {
            OverviewColumn.Name => Order(filtered, p => p.Name.ToLowerInvariant()),
            OverviewColumn.SignedUp => Order(filtered, p => p.SignedUpAt),
            OverviewColumn.Level => Order(filtered, p => p.Level),
            OverviewColumn.Score => Order(filtered, p => p.Score),
            OverviewColumn.Coverage => Order(filtered, p => p.Coverage),
            OverviewColumn.LastAnswer => Order(filtered, p => p.LastAnswerAt ?? DateTimeOffset.MinValue),
            _ => Order(filtered, p => p.Rank),
        };
        return sorted.ThenBy(p => p.Rank).ToList();
    }

    /// <summary>The pages there are for this many players (at least one, even when empty).</summary>
    public static int PageCount(int players) => Math.Max(1, (players + PageSize - 1) / PageSize);

    /// <summary>One page of the selection; a page past the end shows the last one.</summary>
    public IReadOnlyList<ClassPlayer> PageOf(IReadOnlyList<ClassPlayer> selected, out int shownPage)
    {
        ArgumentNullException.ThrowIfNull(selected);
        shownPage = Math.Clamp(Page, 1, PageCount(selected.Count));
        return selected.Skip((shownPage - 1) * PageSize).Take(PageSize).ToList();
    }

    private IOrderedEnumerable<ClassPlayer> Order<TKey>(IEnumerable<ClassPlayer> players, Func<ClassPlayer, TKey> key) =>
        Descending ? players.OrderByDescending(key) : players.OrderBy(key);
}
