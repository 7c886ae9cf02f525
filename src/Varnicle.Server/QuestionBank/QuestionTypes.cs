namespace Varnicle.Server.QuestionBank;

/// <summary>The question types the game asks for, as sent in typePost and stored with each answer.</summary>
public static class QuestionTypes
{
    public const string Multiple = "qmultiple";
    public const string Print = "qprint";
    public const string Gap = "qgap";

    public static bool IsKnown(string type) => type is Multiple or Print or Gap;

    /// <summary>The game only ever asks for these two; the progress bar counts them.</summary>
    public static bool IsAskedByGame(string type) => type is Multiple or Print;
}
