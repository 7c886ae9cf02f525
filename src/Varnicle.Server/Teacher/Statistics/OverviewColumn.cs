namespace Varnicle.Server.Teacher.Statistics;

/// <summary>The columns the class overview can be sorted by; their names go in the page's address.</summary>
public enum OverviewColumn
{
    Name,
    SignedUp,
    Level,
    Score,
    Coverage,
    Rank,
    LastAnswer,
    Accuracy,
    Answered,
    Chapter,
    TimeThisWeek,
    Help,
}
