namespace Varnicle.LoadGen;

/// <summary>
/// Watches the size of a SQLite database's write-ahead log during the run: sustained load must not
/// let it grow without bound, so the largest size seen is part of the report.
/// </summary>
public sealed class WalSampler : IAsyncDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(20);

    private readonly string walPath;
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampling;
    private long largest;
    private long samples;

    public WalSampler(string databasePath)
    {
        DatabasePath = databasePath;
        walPath = databasePath + "-wal";
        sampling = Task.Run(SampleAsync);
    }

    public string DatabasePath { get; }

    /// <summary>The largest WAL size seen so far, in bytes.</summary>
    public long Largest => Interlocked.Read(ref largest);

    public long Samples => Interlocked.Read(ref samples);

    public long DatabaseBytes => SizeOf(DatabasePath);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await sampling;
        stop.Dispose();
    }

    private async Task SampleAsync()
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            do
            {
                var size = SizeOf(walPath);
                if (size > Interlocked.Read(ref largest))
                {
                    Interlocked.Exchange(ref largest, size);
                }

                Interlocked.Increment(ref samples);
            }
            while (await timer.WaitForNextTickAsync(stop.Token));
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
    }

    private static long SizeOf(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? file.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public static string Megabytes(long bytes) => (bytes / 1024.0 / 1024.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
