namespace Varnicle.Game.Tests.Window;

/// <summary>Where window tests put their screenshots: VARNICLE_SHOTS when set (to look at them), else a new temporary folder.</summary>
internal static class ShotsFolder
{
    public static string Get()
    {
        string dir = Environment.GetEnvironmentVariable("VARNICLE_SHOTS") is { Length: > 0 } d ? d : Directory.CreateTempSubdirectory("varnicle-shots-").FullName;
        Directory.CreateDirectory(dir);
        return dir;
    }
}
