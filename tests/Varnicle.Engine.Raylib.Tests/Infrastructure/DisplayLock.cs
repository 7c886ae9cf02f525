using System.Diagnostics;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>
/// Held while a test shows a window on the shared display. A window takes the keyboard focus when it
/// opens, so a test that types into its own window must not overlap another test's window; the test
/// projects run side by side, so the lock is an exclusive lock file that other processes see too.
/// </summary>
internal sealed class DisplayLock : IDisposable
{
    private readonly FileStream file;

    private DisplayLock(FileStream file) => this.file = file;

    public static DisplayLock Take(TimeSpan longest)
    {
        string display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        string path = Path.Combine(Path.GetTempPath(), $"varnicle-display-{display}.lock");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new DisplayLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (waited.Elapsed < longest)
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => file.Dispose();
}
