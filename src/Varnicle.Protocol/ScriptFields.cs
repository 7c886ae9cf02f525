/*
 * Compile-time constants that let server code look up a posted value by the exact name the game
 * sends, as the login limiter does with the player name; changing a value here breaks the match
 * with games still sending the old one.
 */
namespace Varnicle.Protocol;

/// <summary>The names of the form fields the game sends; <see cref="GameScripts.FieldsOf"/> says which script takes which.</summary>
public static class ScriptFields
{
    public const string Username = "usernamePost";
    public const string Email = "emailPost";
    public const string Password = "passwordPost";
    /// <summary>
    /// Has no Post ending, and neither does idResult, so a field's name cannot be derived by a
    /// rule.
    /// </summary>
    public const string Registered = "registered";
    public const string Age = "agePost";
    public const string Kind = "kindPost";
    public const string NpcNumber = "npcNumPost";
    public const string NpcMood = "npcStatPost";
    public const string ViewOrder = "vieworderPost";
    public const string Chapter = "chapterPost";
    public const string Type = "typePost";
    /// <summary>
    /// Carries a code from ResultCodes, qright or qwrong, not a number or an id.
    /// </summary>
    public const string Result = "idResult";
    public const string QuestionId = "questionIdPost";
    public const string QuestionChapter = "questionChapPost";
    public const string QuestionType = "questionTypePost";
    public const string Answer = "answerPost";
}
