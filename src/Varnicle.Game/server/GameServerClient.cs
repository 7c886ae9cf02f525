namespace Varnicle.Game.Server;

/// <summary>
/// The game's side of every exchange with the game server: one method per script, taking the
/// script's address and the values of its form fields, which go out under the names and in the
/// order of <see cref="GameScripts.FieldsOf"/>, and handing back the <see cref="ServerRequest"/>
/// that a sequence yields to wait for the reply. Posts are UTF-8 "application/x-www-form-urlencoded";
/// logout alone is a GET without fields. Nothing here looks at a reply: the reply records of
/// Varnicle.Protocol parse it (<see cref="QuestionReply"/>, <see cref="MoodsReply"/> …).
/// </summary>
/// <remarks>
/// A component makes its client from its scene's services (<c>new GameServerClient(Services)</c>)
/// and fills its address fields (those ending in <c>URL</c>) with <see cref="AddressOf"/>.
/// </remarks>
public sealed class GameServerClient
{
    /// <summary>The preference key of the current player's name, sent as "usernamePost" (<see cref="ScriptFields.Username"/>).</summary>
    public const string UsernameKey = "Username";

    private readonly IFormClient http;
    private readonly PreferenceStore preferences;
    private readonly ServerEndpoint endpoint;

    public GameServerClient(GameServices services)
    {
        http = services.Http;
        preferences = services.Preferences;
        endpoint = services.Server;
    }

    /// <summary>The server's base address, without a trailing slash; empty while the bundled server is starting or when it could not start.</summary>
    public string BaseAddress => endpoint.Address?.TrimEnd('/') ?? "";

    /// <summary>The name the player logged in with, as stored under "Username"; empty before any login.</summary>
    public string CurrentPlayerName => preferences.GetString(UsernameKey);

    /// <summary>The address of one script under the base address, e.g. AddressOf(GameScripts.GetQuestion).</summary>
    public string AddressOf(string script) => BaseAddress + GameScripts.PathOf(script);

    /// <summary>Creates an account; the reply "User created!" means success.</summary>
    public ServerRequest InsertUser(string url, string username, string email, string password, string registered, string age) =>
        Post(url, GameScripts.InsertUser, username, email, password, registered, age);

    /// <summary>Logs in; a reply containing "Success" carries the name and level split on "|".</summary>
    public ServerRequest Check(string url, string username, string password) =>
        Post(url, GameScripts.Check, username, password);

    /// <summary>Logs out the session of this run's cookie; the reply "Destroyed" means success.</summary>
    public ServerRequest Disconnect(string url) => http.Get(url);

    /// <summary>The classmates' moods ("kindPost" "normal") or their earlier happy faces ("max").</summary>
    public ServerRequest GetNpcs(string url, string username, string kind) =>
        Post(url, GameScripts.GetNpcs, username, kind);

    /// <summary>Stores one classmate's mood; the reply is not read.</summary>
    public ServerRequest UpdateNpc(string url, string username, string npcNum, string npcStat) =>
        Post(url, GameScripts.UpdateNpc, username, npcNum, npcStat);

    /// <summary>A question of a type; no player name is sent.</summary>
    public ServerRequest GetQuestion(string url, string viewOrder, string chapter, string type) =>
        Post(url, GameScripts.GetQuestion, viewOrder, chapter, type);

    /// <summary>Reports the result of an answer, with what the player chose or typed ("" for nothing given); the reply is not read.</summary>
    public ServerRequest UpdateStats(string url, string username, string idResult, string questionId, string questionChap, string questionType, string answer = "") =>
        Post(url, GameScripts.UpdateStats, username, idResult, questionId, questionChap, questionType, answer);

    /// <summary>The progress bar's values: the bank's size and the player's right answers.</summary>
    public ServerRequest GetCoverage(string url, string username) => Post(url, GameScripts.GetCoverage, username);

    /// <summary>The leaderboard: the player's score and rank and the three best.</summary>
    public ServerRequest GetPlaceStats(string url, string username) => Post(url, GameScripts.GetPlaceStats, username);

    /// <summary>The player's points per chapter, for the badges.</summary>
    public ServerRequest GetChapPoints(string url, string username) => Post(url, GameScripts.GetChapPoints, username);

    /// <summary>The lessons of the chapters the player has reached, the one the player is in marked.</summary>
    public ServerRequest GetLessons(string url, string username) => Post(url, GameScripts.GetLessons, username);

    private ServerRequest Post(string url, string script, params string?[] values)
    {
        var fields = GameScripts.FieldsOf(script);
        if (fields.Count != values.Length)
        {
            throw new ArgumentException($"{script} takes {fields.Count} fields, not {values.Length}.", nameof(values));
        }

        var form = new KeyValuePair<string, string>[fields.Count];
        for (int i = 0; i < form.Length; i++)
        {
            form[i] = new(fields[i], values[i] ?? "");
        }

        return http.PostForm(url, form);
    }
}
