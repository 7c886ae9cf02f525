namespace Varnicle.Server.Scripts;

/// <summary>Where each script answers.</summary>
public static class ScriptPaths
{
    public const string Folder = "/Varnicle/Scripts/";
    public const string InsertUser = Folder + "insertuser.php";
    public const string Check = Folder + "check.php";
    public const string Disconnect = Folder + "disconnect.php";
    public const string GetNpcs = Folder + "getnpcs.php";
    public const string UpdateNpc = Folder + "updatenpc.php";
    public const string GetQuestion = Folder + "getquestion.php";
    public const string UpdateStats = Folder + "updatestats.php";
    public const string GetCoverage = Folder + "getcoverage.php";
    public const string GetPlaceStats = Folder + "getplacestats.php";
    public const string GetChapPoints = Folder + "getchappoints.php";

    /// <summary>A bare endpoint for health checks and for measuring the server's own overhead.</summary>
    public const string Health = "/health";
}
