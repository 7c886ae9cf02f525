using System.Diagnostics;

namespace Varnicle.LoadGen;

/// <summary>
/// Latencies of one worker, kept apart per endpoint so workers never share a list. Lists start small
/// and only for endpoints in use: with the server in this process, large allocations here would cause
/// full collections that pause the server too and show up in its latencies.
/// </summary>
public sealed class LatencyLog
{
    private readonly List<long>?[] ticks = new List<long>?[Enum.GetValues<Endpoint>().Length];
    private readonly int[] errors = new int[Enum.GetValues<Endpoint>().Length];

    public void Add(Endpoint endpoint, long elapsedTicks) => (ticks[(int)endpoint] ??= new List<long>(4096)).Add(elapsedTicks);

    public void AddError(Endpoint endpoint) => errors[(int)endpoint]++;

    public IReadOnlyList<long> Of(Endpoint endpoint) => ticks[(int)endpoint] ?? [];

    public int ErrorsOf(Endpoint endpoint) => errors[(int)endpoint];

    public static double ToMilliseconds(long elapsedTicks) => elapsedTicks * 1000.0 / Stopwatch.Frequency;
}
