using System.Diagnostics;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// Real key and mouse events for window tests, sent by the X server's test extension (xdotool); the waits
/// on what the game shows are the running window's (<see cref="SchoolWindowRun"/>).
/// </summary>
internal static class RealInput
{
    /// <summary>Runs one xdotool command line (its arguments; "%1" is the window a search found).</summary>
    public static void Xdo(string arguments)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("timeout 20 xdotool " + arguments);
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(25_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {arguments} failed: {errors}");
    }

}
