using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnicle.Server.QuestionBank;

/// <summary>Reads and checks a bank file; a teacher's replacement file goes through the same checks.</summary>
public static class QuestionBankLoader
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field name would otherwise vanish silently and surface as "missing".
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The bank that ships next to the server.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "QuestionBank", "questions.json");

    public static QuestionCatalog Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new QuestionBankException($"The question bank \"{path}\" cannot be read: {e.Message}", e);
        }

        return Parse(json, path);
    }

    /// <summary>Parses bank text; <paramref name="source"/> names it in error messages.</summary>
    public static QuestionCatalog Parse(string json, string source)
    {
        return QuestionCatalog.FromFile(ReadFile(json, source), source);
    }

    public static QuestionBankFile ReadFile(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        QuestionBankFile? file;
        try
        {
            file = JsonSerializer.Deserialize<QuestionBankFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new QuestionBankException($"The question bank \"{source}\" is not valid: {e.Message}", e);
        }

        return file ?? throw new QuestionBankException($"The question bank \"{source}\" is empty.");
    }
}
