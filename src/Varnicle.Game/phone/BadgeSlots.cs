using System.Text.Json;
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Phone;

/// <summary>
/// How many badge slots the phone lays out: one per chapter of the bundled question bank, which the
/// in-process game server serves. Only the chapter list is read, not the questions.
/// </summary>
public static class BadgeSlots
{
    /// <summary>Used when the bank cannot be read: the eight chapters of the first course.</summary>
    public const int Fallback = 8;

    public static int Count() => CountIn(QuestionBankLoader.DefaultPath);

    public static int CountIn(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var document = JsonDocument.Parse(stream);
            return document.RootElement.TryGetProperty("chapters", out var chapters) && chapters.ValueKind == JsonValueKind.Array && chapters.GetArrayLength() > 0
                ? chapters.GetArrayLength()
                : Fallback;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return Fallback;
        }
    }
}
