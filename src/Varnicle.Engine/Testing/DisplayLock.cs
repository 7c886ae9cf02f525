using System.Diagnostics;

namespace Varnicle.Engine.Testing;

/// <summary>
/// Lets one test at a time, across every test process on the machine, show a visible window on
/// the current X display. Real key presses and clicks (xdotool) go to the focused window, so a
/// window that another test project opens meanwhile would take them; tests that show a window or
/// send real input hold this lock while they do. Hidden windows need no lock.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private readonly FileStream file;

    private DisplayLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>
    /// Waits until no other test holds the display, at most <paramref name="timeout"/>. By default it waits as long
    /// as the display is taken: the tests before it hold it one after another, each for as long as its window runs,
    /// which a busy machine stretches; the limit of half an hour only ends a wait on a holder that never lets go.
    /// </summary>
    public static DisplayLock Acquire(TimeSpan? timeout = null)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string name = "varnicle-display-" + new string([.. display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_')]) + ".lock";
        string path = Path.Combine(Path.GetTempPath(), name);
        var waited = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromMinutes(30);
        while (true)
        {
            try
            {
                // An exclusive open is an flock on Linux: it ends with the process, even a killed one.
                return new DisplayLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (waited.Elapsed < limit)
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => file.Dispose();
}
