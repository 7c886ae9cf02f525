namespace Varnicle.Protocol;

/// <summary>
/// The game server's scripts: each answers at "/Varnicle/Scripts/&lt;name&gt;.php" and takes the form
/// fields of <see cref="FieldsOf"/>, which the game sends in that order. Logout alone is a GET without fields.
/// </summary>
public static class GameScripts
{
    /// <summary>The folder every script lives in, under the server's base address.</summary>
    public const string Folder = "/Varnicle/Scripts";

    public const string InsertUser = "insertuser";
    public const string Check = "check";
    public const string Disconnect = "disconnect";
    public const string GetNpcs = "getnpcs";
    public const string UpdateNpc = "updatenpc";
    public const string GetQuestion = "getquestion";
    public const string UpdateStats = "updatestats";
    public const string GetCoverage = "getcoverage";
    public const string GetPlaceStats = "getplacestats";
    public const string GetChapPoints = "getchappoints";
    public const string GetLessons = "getlessons";

    private static readonly Dictionary<string, string[]> Forms = new(StringComparer.Ordinal)
    {
        [InsertUser] = [ScriptFields.Username, ScriptFields.Email, ScriptFields.Password, ScriptFields.Registered, ScriptFields.Age],
        [Check] = [ScriptFields.Username, ScriptFields.Password],
        [Disconnect] = [],
        [GetNpcs] = [ScriptFields.Username, ScriptFields.Kind],
        [UpdateNpc] = [ScriptFields.Username, ScriptFields.NpcNumber, ScriptFields.NpcMood],
        [GetQuestion] = [ScriptFields.ViewOrder, ScriptFields.Chapter, ScriptFields.Type],
        // The answer given goes last: servers that do not know the field ignore it.
        [UpdateStats] = [ScriptFields.Username, ScriptFields.Result, ScriptFields.QuestionId, ScriptFields.QuestionChapter, ScriptFields.QuestionType, ScriptFields.Answer],
        [GetCoverage] = [ScriptFields.Username],
        [GetPlaceStats] = [ScriptFields.Username],
        [GetChapPoints] = [ScriptFields.Username],
        [GetLessons] = [ScriptFields.Username],
    };

    /// <summary>Every script's name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Forms.Keys];

    /// <summary>The script's file name inside <see cref="Folder"/>, e.g. "getquestion.php".</summary>
    public static string FileOf(string script) => Known(script) + ".php";

    /// <summary>The script's path under the base address, e.g. "/Varnicle/Scripts/getquestion.php".</summary>
    public static string PathOf(string script) => Folder + "/" + FileOf(script);

    /// <summary>The script's form fields in the order they are sent; none for logout.</summary>
    public static IReadOnlyList<string> FieldsOf(string script) => Forms[Known(script)];

    /// <summary>Logout is the one script reached with a GET; every other one takes a form post.</summary>
    public static bool IsGet(string script) => Known(script) == Disconnect;

    private static string Known(string script) =>
        Forms.ContainsKey(script) ? script : throw new ArgumentException($"There is no script \"{script}\".", nameof(script));
}
