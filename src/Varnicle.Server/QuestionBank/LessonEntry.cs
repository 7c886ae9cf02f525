namespace Varnicle.Server.QuestionBank;

/// <summary>One chapter's lesson as written in the bank file; every field is optional here so the validator can name what is missing.</summary>
public sealed class LessonEntry
{
    /// <summary>The chapter it teaches, one of the bank's chapters.</summary>
    public string? Chapter { get; set; }

    public string? Title { get; set; }

    /// <summary>The lesson's text, a paragraph each, shown one after another.</summary>
    public IList<string?>? Paragraphs { get; set; }

    /// <summary>A short PHP example, lines joined by "\n", shown in the code font.</summary>
    public string? Example { get; set; }
}
