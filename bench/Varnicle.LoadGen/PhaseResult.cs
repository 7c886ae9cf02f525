namespace Varnicle.LoadGen;

/// <summary>The figures of one endpoint in one phase.</summary>
public sealed record PhaseResult(string Phase, Endpoint Endpoint, int Requests, int Errors, double Seconds, double P50Milliseconds, double P99Milliseconds)
{
    public double RequestsPerSecond => Requests / Seconds;

    /// <summary>CPU seconds the players, the server and PostgreSQL used during the phase; NaN when not measured.</summary>
    public double CpuSeconds { get; init; } = double.NaN;

    /// <summary>The part of <see cref="CpuSeconds"/> that PostgreSQL's processes used.</summary>
    public double PostgresCpuSeconds { get; init; } = double.NaN;

    /// <summary>Garbage collections in this process during the phase (the players', and the server's when it runs here), and their pauses.</summary>
    public int Collections { get; init; }

    public TimeSpan GcPause { get; init; }

    /// <summary>Bytes allocated in this process during the phase (the players', and the server's when it runs here).</summary>
    public long AllocatedBytes { get; init; }

    public double AllocatedBytesPerRequest => (double)AllocatedBytes / Requests;

    public double CpuMicrosecondsPerRequest => CpuSeconds * 1e6 / Requests;

    public double PostgresCpuMicrosecondsPerRequest => PostgresCpuSeconds * 1e6 / Requests;

    public static PhaseResult From(string phase, Endpoint endpoint, IEnumerable<LatencyLog> logs, double seconds)
    {
        ArgumentNullException.ThrowIfNull(logs);
        var all = logs.SelectMany(l => l.Of(endpoint)).Order().ToArray();
        var errors = logs.Sum(l => l.ErrorsOf(endpoint));
        return new PhaseResult(phase, endpoint, all.Length, errors, seconds, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static double Percentile(long[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : LatencyLog.ToMilliseconds(sorted[(int)Math.Round(fraction * (sorted.Length - 1))]);
}
