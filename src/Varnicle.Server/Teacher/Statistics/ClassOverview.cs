namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One page of a class's overview: the bank's chapters, how many questions the game asks, the players in the class,
/// how many of them the view matches, the page shown and its rows.
/// </summary>
public sealed record ClassOverview(IReadOnlyList<string> Chapters, int QuestionsAsked, long ClassSize, long Matching, int Page, IReadOnlyList<ClassPlayer> Players);
