namespace Varnicle.Protocol;

/// <summary>The question types, as sent in "typePost" and "questionTypePost" and stored with each answer.</summary>
public static class QuestionTypes
{
    /// <summary>Multiple choice: four answers, the right one fourth in the reply.</summary>
    public const string Multiple = "qmultiple";

    /// <summary>Code entry: the player types the code.</summary>
    public const string Print = "qprint";

    /// <summary>Gap filling: four gap answers in gap order and one extra chip.</summary>
    public const string Gap = "qgap";

    public static bool IsKnown(string? type) => type is Multiple or Print or Gap;

    /// <summary>The kinds the progress bar counts: every kind the game asks.</summary>
    public static bool IsAskedByGame(string? type) => IsKnown(type);
}
