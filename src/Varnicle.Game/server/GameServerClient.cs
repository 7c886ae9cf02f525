namespace Varnicle.Game.Server;

/// <summary>
/// The game's side of every exchange with the game server: one method per script, taking the
/// script's address and its form fields in the order they are sent, and handing back the
/// <see cref="ServerRequest"/> that a sequence yields to wait for the reply. Posts are UTF-8
/// "application/x-www-form-urlencoded"; logout alone is a GET without fields. Nothing here looks
/// at a reply: <see cref="ServerReply"/> splits and reads it.
/// </summary>
/// <remarks>
/// A component makes its client from its scene's services (<c>new GameServerClient(Services)</c>)
/// and fills its address fields (those ending in <c>URL</c>) with <see cref="AddressOf"/>.
/// </remarks>
public sealed class GameServerClient
{
    /// <summary>The preference key of the current player's name, sent as "usernamePost".</summary>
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
    public string AddressOf(string script) => BaseAddress + "/Varnicle/Scripts/" + script + ".php";

    /// <summary>Creates an account; the reply "User created!" means success.</summary>
    public ServerRequest InsertUser(string url, string username, string email, string password, string registered, string age) =>
        Post(url, ("usernamePost", username), ("emailPost", email), ("passwordPost", password), ("registered", registered), ("agePost", age));

    /// <summary>Logs in; a reply containing "Success" carries the name and level split on "|".</summary>
    public ServerRequest Check(string url, string username, string password) =>
        Post(url, ("usernamePost", username), ("passwordPost", password));

    /// <summary>Logs out the session of this run's cookie; the reply "Destroyed" means success.</summary>
    public ServerRequest Disconnect(string url) => http.Get(url);

    /// <summary>The classmates' moods ("kindPost" "normal") or their earlier happy faces ("max").</summary>
    public ServerRequest GetNpcs(string url, string username, string kind) =>
        Post(url, ("usernamePost", username), ("kindPost", kind));

    /// <summary>Stores one classmate's mood; the reply is not read.</summary>
    public ServerRequest UpdateNpc(string url, string username, string npcNum, string npcStat) =>
        Post(url, ("usernamePost", username), ("npcNumPost", npcNum), ("npcStatPost", npcStat));

    /// <summary>A question of a type; no player name is sent.</summary>
    public ServerRequest GetQuestion(string url, string viewOrder, string chapter, string type) =>
        Post(url, ("vieworderPost", viewOrder), ("chapterPost", chapter), ("typePost", type));

    /// <summary>Reports the result of an answer; the reply is not read.</summary>
    public ServerRequest UpdateStats(string url, string username, string idResult, string questionId, string questionChap, string questionType) =>
        Post(url, ("usernamePost", username), ("idResult", idResult), ("questionIdPost", questionId), ("questionChapPost", questionChap), ("questionTypePost", questionType));

    /// <summary>The progress bar's values: the bank's size and the player's right answers.</summary>
    public ServerRequest GetCoverage(string url, string username) => Post(url, ("usernamePost", username));

    /// <summary>The leaderboard: the player's score and rank and the three best.</summary>
    public ServerRequest GetPlaceStats(string url, string username) => Post(url, ("usernamePost", username));

    /// <summary>The player's points per chapter, for the badges.</summary>
    public ServerRequest GetChapPoints(string url, string username) => Post(url, ("usernamePost", username));

    private ServerRequest Post(string url, params (string Name, string Value)[] fields)
    {
        var form = new KeyValuePair<string, string>[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            form[i] = new(fields[i].Name, fields[i].Value ?? "");
        }

        return http.PostForm(url, form);
    }
}
