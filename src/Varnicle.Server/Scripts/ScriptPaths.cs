namespace Varnicle.Server.Scripts;

/// <summary>Where each script answers: its name under <see cref="Folder"/>.</summary>
public static class ScriptPaths
{
    public const string Folder = "/Varnicle/Scripts";
    public const string InsertUser = "insertuser.php";
    public const string Check = "check.php";
    public const string Disconnect = "disconnect.php";
    public const string GetNpcs = "getnpcs.php";
    public const string UpdateNpc = "updatenpc.php";
    public const string GetQuestion = "getquestion.php";
    public const string UpdateStats = "updatestats.php";
    public const string GetCoverage = "getcoverage.php";
    public const string GetPlaceStats = "getplacestats.php";
    public const string GetChapPoints = "getchappoints.php";

    /// <summary>A bare endpoint for health checks and for measuring the server's own overhead.</summary>
    public const string Health = "/health";
}
