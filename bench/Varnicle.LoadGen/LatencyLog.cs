using System.Diagnostics;

namespace Varnicle.LoadGen;

/// <summary>Latencies of one worker, kept apart per endpoint so workers never share a list.</summary>
public sealed class LatencyLog
{
    private readonly List<long>[] ticks = [.. Enum.GetValues<Endpoint>().Select(_ => new List<long>(1 << 14))];
    private readonly int[] errors = new int[Enum.GetValues<Endpoint>().Length];

    public void Add(Endpoint endpoint, long elapsedTicks) => ticks[(int)endpoint].Add(elapsedTicks);

    public void AddError(Endpoint endpoint) => errors[(int)endpoint]++;

    public IReadOnlyList<long> Of(Endpoint endpoint) => ticks[(int)endpoint];

    public int ErrorsOf(Endpoint endpoint) => errors[(int)endpoint];

    public static double ToMilliseconds(long elapsedTicks) => elapsedTicks * 1000.0 / Stopwatch.Frequency;
}
