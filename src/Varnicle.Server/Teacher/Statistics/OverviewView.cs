namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// Which part of the class overview to show: players whose login or roster name holds <see cref="Filter"/> (in any
/// letter case), only those who need help, only those on one chapter; sorted by one column, <see cref="PageSize"/>
/// to a page. Ties keep the leaderboard's order.
/// </summary>
public sealed record OverviewView(OverviewColumn Sort, bool Descending, string Filter, int Page, bool OnlyNeedingHelp = false, string? Chapter = null)
{
    public const int PageSize = 50;

    /// <summary>The pages there are for this many players (at least one, even when empty).</summary>
    public static int PageCount(long players) => (int)Math.Max(1, (players + PageSize - 1) / PageSize);
}
