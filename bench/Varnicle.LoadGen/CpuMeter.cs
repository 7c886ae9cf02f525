using System.Diagnostics;
using System.Globalization;

namespace Varnicle.LoadGen;

/// <summary>
/// CPU time spent by this process (the players, and the server when it runs here), the server's own process when
/// it runs apart, and PostgreSQL's processes. Other work on a shared machine makes requests per second swing from
/// run to run; CPU time per request stays put, so the cost of each script against the bare endpoint can still be compared.
/// </summary>
public sealed class CpuMeter(Process? server)
{
    // Linux reports process times in clock ticks of 1/100 s.
    private const double TicksPerSecond = 100;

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

    private static double PostgresSeconds()
    {
        if (!Directory.Exists("/proc"))
        {
            return 0;
        }

        var ticks = 0L;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                if (!char.IsAsciiDigit(Path.GetFileName(folder)[0]) || File.ReadAllText(Path.Combine(folder, "comm")).Trim() != "postgres")
                {
                    continue;
                }

                // After the command name in parentheses: state is field 3, utime and stime fields 14 and 15.
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // The process ended while being read.
            }
        }

        return ticks / TicksPerSecond;
    }
}
