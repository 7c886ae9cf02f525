using System.Collections.Concurrent;

namespace Varnicle.Server.Hosting;

/// <summary>
/// Keeps a flood of one kind of log line (thousands of failing requests a second) from filling the disk: each kind
/// may be logged a few times per window; the rest are counted, and the next line of that kind says how many were left out.
/// </summary>
public sealed class RepeatedLogLimit(TimeProvider time)
{
    public const int LinesPerWindow = 10;
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>True when a line of this kind may be written now; <paramref name="leftOut"/> counts those left out since the last one.</summary>
    public bool ShouldLog(string kind, out long leftOut)
    {
        // Kinds are made of event names and exception types, a small set; a flood of made-up ones cannot grow it much.
        return kinds.GetOrAdd(kind, _ => new Kind()).ShouldLog(time.GetUtcNow(), out leftOut);
    }

    private sealed class Kind
    {
        private readonly Lock gate = new();
        private DateTimeOffset windowStart;
        private int written;
        private long skipped;

        public bool ShouldLog(DateTimeOffset now, out long leftOut)
        {
            lock (gate)
            {
                if (now - windowStart >= Window)
                {
                    windowStart = now;
                    written = 0;
                }

                if (written < LinesPerWindow)
                {
                    written++;
                    leftOut = skipped;
                    skipped = 0;
                    return true;
                }

                skipped++;
                leftOut = 0;
                return false;
            }
        }
    }
}
