namespace Varnicle.Server.Teacher.Statistics;

/// <summary>The whole class at one moment: the bank's chapters, how many questions the game asks, and every player.</summary>
public sealed record ClassOverview(IReadOnlyList<string> Chapters, int QuestionsAsked, IReadOnlyList<ClassPlayer> Players);
