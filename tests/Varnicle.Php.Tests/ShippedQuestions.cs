/*
 * Reads the code questions from the questions.json beside the tests, once, and hands them out by
 * id.
 */
using System.Text.Json;

namespace Varnicle.Php.Tests;

/// <summary>The code questions of the bank that ships with the server: the question, its official answer and its other accepted answers.</summary>
internal static class ShippedQuestions
{
    private static readonly Lazy<Dictionary<long, CodeQuestion>> ById = new(Load);

    /// <summary>
    /// Throws for an id that is not in the bank or belongs to another type of question.
    /// </summary>
    public static CodeQuestion Get(long id) => ById.Value[id];

    private static Dictionary<long, CodeQuestion> Load()
    {
        using var bank = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "questions.json")));
        // The ids come from a second pass with the same filter, so both sequences line up.
        // ToDictionary runs the query before the document is disposed, and throws if two questions
        // share an id.
        return bank.RootElement.GetProperty("questions").EnumerateArray()
            .Where(q => q.GetProperty("type").GetString() == "qprint")
            .Select(q => new CodeQuestion(
                q.GetProperty("question").GetString()!,
                [q.GetProperty("code").GetString()!, .. q.TryGetProperty("accepted", out var more) ? more.EnumerateArray().Select(a => a.GetString()!) : []]))
            .Zip(bank.RootElement.GetProperty("questions").EnumerateArray().Where(q => q.GetProperty("type").GetString() == "qprint").Select(q => q.GetProperty("id").GetInt64()))
            .ToDictionary(p => p.Second, p => p.First);
    }
}

/// <summary>
/// The official answer comes first, then the accepted ones.
/// </summary>
internal sealed record CodeQuestion(string Question, IReadOnlyList<string> RightAnswers);
