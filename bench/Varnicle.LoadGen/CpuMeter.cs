using System.Diagnostics;
using System.Globalization;

namespace Varnicle.LoadGen;

/// <summary>
/// CPU time spent by this process (the players, and the server when it runs here), the server's own process when
/// it runs apart, and the PostgreSQL cluster the server uses. Other work on a shared machine makes requests per second
/// swing from run to run; CPU time per request stays put, so the cost of each script against the bare endpoint can
/// still be compared.
/// The cluster's time is that of its main process and everything it started: the live server processes, plus what
/// the ones that have ended used (the kernel adds a child's time to its parent's when the parent collects it), so a
/// connection closing takes nothing away, and another cluster on the machine adds nothing.
/// </summary>
public sealed class CpuMeter(Process? server, int? postmaster)
{
    // Linux reports process times in clock ticks of 1/100 s.
    private const double TicksPerSecond = 100;

    private long postgresTicks;

    /// <summary>CPU seconds used so far by this process, the server process and PostgreSQL together, and by PostgreSQL alone.</summary>
    public (double All, double Postgres) Seconds()
    {
        using var self = Process.GetCurrentProcess();
        var total = self.TotalProcessorTime.TotalSeconds;
        if (server is { HasExited: false })
        {
            server.Refresh();
            total += server.TotalProcessorTime.TotalSeconds;
        }

        var postgres = PostgresSeconds();
        return (total + postgres, postgres);
    }

    private double PostgresSeconds()
    {
        if (postmaster is not { } main || !Directory.Exists("/proc"))
        {
            return 0;
        }

        // The children first, then the main process: a child that ends in between is then counted twice for a moment
        // rather than not at all, and the running total never goes back.
        var ticks = 0L;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (char.IsAsciiDigit(Path.GetFileName(folder)[0]) && Read(folder) is { } child && child.Parent == main)
            {
                ticks += child.Own;
            }
        }

        if (Read("/proc/" + main.ToString(CultureInfo.InvariantCulture)) is { } cluster)
        {
            ticks += cluster.Own + cluster.Collected;
        }

        postgresTicks = Math.Max(postgresTicks, ticks);
        return postgresTicks / TicksPerSecond;
    }

    /// <summary>A process's parent, its own user and system time and its collected children's, in ticks; null once it has ended.</summary>
    private static (int Parent, long Own, long Collected)? Read(string folder)
    {
        try
        {
            // After the command name in parentheses: state, parent (field 4), ..., utime, stime, cutime, cstime (fields 14 to 17).
            var stat = File.ReadAllText(Path.Combine(folder, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long Field(int number) => long.Parse(fields[number - 3], CultureInfo.InvariantCulture);
            return ((int)Field(4), Field(14) + Field(15), Field(16) + Field(17));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
