namespace Varnicle.Server.QuestionBank;

/// <summary>A checked lesson of one chapter: its title, its paragraphs and an example in PHP, lines joined by "\n".</summary>
public sealed record ChapterLesson(string Chapter, string Title, IReadOnlyList<string> Paragraphs, string Example);
