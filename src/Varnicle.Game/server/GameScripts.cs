/*
 * Supplies the keys by which GameServerClient finds a script's address and form fields, and which
 * ServerReply puts in its log lines.
 */
namespace Varnicle.Game.Server;

/// <summary>The names of the game server's scripts; each lives at "/Varnicle/Scripts/&lt;name&gt;.php".</summary>
public static class GameScripts
{
    public const string InsertUser = "insertuser";
    public const string Check = "check";
    /// <summary>
    /// Goes out as a plain GET, so its field list is not consulted.
    /// </summary>
    public const string Disconnect = "disconnect";
    public const string GetNpcs = "getnpcs";
    public const string UpdateNpc = "updatenpc";
    public const string GetQuestion = "getquestion";
    public const string UpdateStats = "updatestats";
    public const string GetCoverage = "getcoverage";
    public const string GetPlaceStats = "getplacestats";
    public const string GetChapPoints = "getchappoints";
}
