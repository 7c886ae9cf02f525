using System.Collections.Frozen;

namespace Varnicle.Server.QuestionBank;

/// <summary>The loaded question bank: read-only after start, so every server instance holds the same copy.</summary>
public sealed class QuestionCatalog
{
    private readonly FrozenDictionary<long, CatalogQuestion> byId;
    private readonly FrozenDictionary<string, CatalogQuestion[]> byType;

    private QuestionCatalog(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> questions)
    {
        Chapters = chapters;
        Questions = questions;
        byId = questions.ToFrozenDictionary(q => q.Id);
        byType = questions.GroupBy(q => q.Type, StringComparer.Ordinal)
            .ToFrozenDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
        AskedByGameCount = questions.Count(q => QuestionTypes.IsAskedByGame(q.Type));
    }

    /// <summary>Chapter names in course order; getchappoints lists them in this order.</summary>
    public IReadOnlyList<string> Chapters { get; }

    public IReadOnlyList<CatalogQuestion> Questions { get; }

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

        var questions = file.Questions!.Select(e => new CatalogQuestion(e!.Id!.Value, e.Chapter!, e.Type!, LayOutValuesBeforeId(e), e.Explanation!) { TextLength = e.Question!.Length }).ToList();
        return new QuestionCatalog([.. file.Chapters!.Select(c => c!)], questions);
    }

    /// <summary>
    /// The getquestion reply is the question, its answers in the order the game reads them, the id, the chapter and
    /// the explanation (which a game that reads only the values before it never sees); this is its start, up to the id. A multiple-choice reply puts the right answer fourth; a gap reply puts the gap
    /// answers in gap order, then the extra chip.
    /// </summary>
    private static string LayOutValuesBeforeId(QuestionBankEntry entry)
    {
        var values = new List<string> { entry.Question! };
        switch (entry.Type)
        {
            case QuestionTypes.Multiple:
                values.AddRange(entry.Wrong!.Select(w => w!));
                values.Add(entry.Right!);
                break;
            case QuestionTypes.Gap:
                values.AddRange(entry.Gaps!.Select(g => g!));
                values.Add(entry.Extra!);
                break;
            default:
                values.Add(entry.Code!);
                break;
        }

        return string.Join(QuestionBankValidator.ReplySeparator, values) + QuestionBankValidator.ReplySeparator;
    }
}
