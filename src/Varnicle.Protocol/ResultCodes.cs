namespace Varnicle.Protocol;

/// <summary>The result of an answer, as sent in "idResult" and stored with it.</summary>
public static class ResultCodes
{
    /// <summary>The answer was right.</summary>
    public const string Right = "qright";

    /// <summary>The answer was wrong, the time ran out, or the player rang the bell.</summary>
    public const string Wrong = "qwrong";

    public static bool IsKnown(string? code) => code is Right or Wrong;

    public static string Of(bool right) => right ? Right : Wrong;
}
