using System.Collections.Frozen;
using System.Globalization;

namespace Varnicle.Server.QuestionBank;

/// <summary>The loaded question bank: read-only after start, so every server instance holds the same copy.</summary>
public sealed class QuestionCatalog
{
    private readonly FrozenDictionary<long, CatalogQuestion> byId;
    private readonly FrozenDictionary<string, CatalogQuestion[]> byType;

    private QuestionCatalog(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> questions, IReadOnlyList<ChapterLesson> lessons)
    {
        Chapters = chapters;
        Lessons = lessons;
        Questions = questions;
        byId = questions.ToFrozenDictionary(q => q.Id);
        byType = questions.GroupBy(q => q.Type, StringComparer.Ordinal)
            .ToFrozenDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
        AskedByGameCount = questions.Count(q => QuestionTypes.IsAskedByGame(q.Type));
    }

    /// <summary>Chapter names in course order; getchappoints lists them in this order.</summary>
    public IReadOnlyList<string> Chapters { get; }

    public IReadOnlyList<CatalogQuestion> Questions { get; }

    /// <summary>The chapters' lessons in course order; chapters without one are left out.</summary>
    public IReadOnlyList<ChapterLesson> Lessons { get; }

    /// <summary>How many questions the game can ask (multiple choice and code entry): the full progress bar.</summary>
    public int AskedByGameCount { get; }

    public CatalogQuestion? Find(long id) => byId.GetValueOrDefault(id);

    public IReadOnlyList<CatalogQuestion> OfType(string type) => byType.TryGetValue(type, out var list) ? list : [];

    /// <summary>Builds the catalog from a file that has passed <see cref="QuestionBankValidator"/>.</summary>
    public static QuestionCatalog FromFile(QuestionBankFile file, string source = "(in memory)")
    {
        ArgumentNullException.ThrowIfNull(file);
        var problems = QuestionBankValidator.Validate(file);
        if (problems.Count > 0)
        {
            throw new QuestionBankException($"The question bank \"{source}\" has faults:", problems);
        }

        var questions = file.Questions!.Select(e => new CatalogQuestion(e!.Id!.Value, ReplyOf(e)) { TextLength = e.Question!.Length }).ToList();
        var chapters = file.Chapters!.Select(c => c!).ToList();
        var lessons = (file.Lessons ?? []).Select(l => new ChapterLesson(l!.Chapter!, l.Title!, [.. l.Paragraphs!.Select(p => p!)], l.Example!))
            .OrderBy(l => chapters.IndexOf(l.Chapter)).ToList();
        return new QuestionCatalog(chapters, questions, lessons);
    }

    /// <summary>The getquestion reply of an entry, with the entry's own number as its id.</summary>
    private static QuestionReply ReplyOf(QuestionBankEntry entry)
    {
        var id = entry.Id!.Value.ToString(CultureInfo.InvariantCulture);
        return entry.Type switch
        {
            QuestionTypes.Multiple => QuestionReply.MultipleChoice(entry.Question!, [.. entry.Wrong!.Select(w => w!)], entry.Right!, id, entry.Chapter!, entry.Explanation!)
                with { Feedback = [.. (entry.Feedback ?? []).Select(f => f!)] },
            QuestionTypes.Gap => QuestionReply.GapFill(entry.Question!, [.. entry.Gaps!.Select(g => g!)], entry.Extra!, id, entry.Chapter!, entry.Explanation!)
                with { Hint = entry.Hint ?? "" },
            _ => QuestionReply.CodeEntry(entry.Question!, entry.Code!, id, entry.Chapter!, entry.Explanation!)
                with { Accepted = [.. (entry.Accepted ?? []).Select(a => a!)], Hint = entry.Hint ?? "" },
        };
    }
}
