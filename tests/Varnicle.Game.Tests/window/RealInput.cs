using System.Diagnostics;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// Real key and mouse events for window tests, sent by the X server's test extension (xdotool),
/// and waits on what the game's watcher reports from inside its frame loop.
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

    /// <summary>Waits until the condition holds; fails with the reason and what the game showed then.</summary>
    public static void Until(Func<bool> condition, string because, double seconds = 10, Func<object>? showing = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, showing is null ? because : $"{because} ({showing()})");
            Thread.Sleep(10);
        }
    }

    /// <summary>Holds a key down until the condition holds, then lets it go.</summary>
    public static void Hold(string key, Func<bool> condition, string because, Func<object>? showing = null)
    {
        Xdo("keydown " + key);
        try
        {
            Until(condition, because, 15, showing);
        }
        finally
        {
            Xdo("keyup " + key);
        }

        Thread.Sleep(150);
    }
}
