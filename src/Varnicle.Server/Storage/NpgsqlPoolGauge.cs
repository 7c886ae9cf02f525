using System.Collections.Concurrent;
using System.Diagnostics.Metrics;

namespace Varnicle.Server.Storage;

/// <summary>
/// Reads how Npgsql's pools of the named data sources are used, from the measurements Npgsql publishes
/// (System.Diagnostics.Metrics, meter "Npgsql"): connections in use and idle, each pool's most, and the requests
/// waiting for a connection. Other data sources in the same process (another server, a test's) are left out by name.
/// </summary>
public sealed class NpgsqlPoolGauge : IDisposable
{
    private const string Count = "db.client.connection.count";
    private const string Max = "db.client.connection.max";
    private const string Pending = "db.client.connection.npgsql.pending_requests";
    private const string PoolTag = "db.client.connection.pool.name";
    private const string StateTag = "db.client.connection.state";

    private readonly HashSet<string> pools;
    private readonly MeterListener listener = new();
    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<string, long> pending = new(StringComparer.Ordinal);
    private long used;
    private long idle;
    private long most;

    public NpgsqlPoolGauge(IEnumerable<string> poolNames)
    {
        pools = new HashSet<string>(poolNames, StringComparer.Ordinal);
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == "Npgsql" && instrument.Name is Count or Max or Pending)
            {
                l.EnableMeasurementEvents(instrument);
            }
        };
        listener.SetMeasurementEventCallback<int>((instrument, value, tags, _) => Record(instrument.Name, value, tags));
        listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) => Record(instrument.Name, value, tags));
        listener.Start();
    }

    /// <summary>The pools' connections now: in use, idle, their most together, and requests waiting for one.</summary>
    public (int InUse, int Idle, int Max, int Waiting) Read()
    {
        lock (gate)
        {
            used = idle = most = 0;
            listener.RecordObservableInstruments();
            return ((int)used, (int)idle, (int)most, (int)Math.Max(0, pending.Values.Sum()));
        }
    }

    public void Dispose() => listener.Dispose();

    private void Record(string instrument, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        string? pool = null;
        string? state = null;
        foreach (var tag in tags)
        {
            if (tag.Key == PoolTag)
            {
                pool = tag.Value as string;
            }
            else if (tag.Key == StateTag)
            {
                state = tag.Value as string;
            }
        }

        if (pool is null || !pools.Contains(pool))
        {
            return;
        }

        switch (instrument)
        {
            case Pending:
                // Counted up and down as requests start and stop waiting.
                pending.AddOrUpdate(pool, value, (_, sum) => sum + value);
                break;
            case Max:
                most += value;
                break;
            case Count when state == "used":
                used += value;
                break;
            case Count when state == "idle":
                idle += value;
                break;
        }
    }
}
