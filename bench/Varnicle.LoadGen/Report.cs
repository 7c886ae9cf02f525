using System.Globalization;
using Varnicle.Server.Storage;

namespace Varnicle.LoadGen;

/// <summary>Prints the figures and checks them against the targets for 64 players.</summary>
public static class Report
{
    public const double QuestionShareOfBare = 0.5;
    public const double MoodShareOfBare = 0.25;
    public const double MaxP99Milliseconds = 10;

    public static void Print(IReadOnlyList<PhaseResult> results, LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(options);
        Console.WriteLine();
        Console.WriteLine($"{"phase",-12} {"endpoint",-12} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"CPU us/req",10} {"of it PG",8}");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Phase,-12} {Name(r.Endpoint),-12} {r.Requests,9} {r.RequestsPerSecond,9:F0} {r.P50Milliseconds,8:F2} {r.P99Milliseconds,8:F2} {r.Errors,7} {r.CpuMicrosecondsPerRequest,10:F1} {r.PostgresCpuMicrosecondsPerRequest,8:F1}"));
        }

        var bare = results.Single(r => r.Phase == "bare").RequestsPerSecond;
        var question = results.Single(r => r.Phase == "getquestion").RequestsPerSecond;
        var mood = results.Single(r => r.Phase == "updatenpc").RequestsPerSecond;
        var bareCpu = results.Single(r => r.Phase == "bare").CpuMicrosecondsPerRequest;
        var questionCpu = results.Single(r => r.Phase == "getquestion").CpuMicrosecondsPerRequest;
        var moodCpu = results.Single(r => r.Phase == "updatenpc").CpuMicrosecondsPerRequest;
        var worstP99 = results.Where(r => r.Endpoint != Endpoint.Bare).Max(r => r.P99Milliseconds);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Targets at 64 players ({options.Players} played):"));
        Line($"getquestion / bare throughput = {question / bare:F2}", $">= {QuestionShareOfBare:F2}", question / bare >= QuestionShareOfBare);
        Line($"updatenpc / bare throughput   = {mood / bare:F2}", $">= {MoodShareOfBare:F2}", mood / bare >= MoodShareOfBare);
        // On a machine shared with other work, throughput swings; the CPU cost per request against the bare endpoint's does not.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  by CPU per request (players, server and PostgreSQL): getquestion {bareCpu / questionCpu:F2} of bare, updatenpc {bareCpu / moodCpu:F2} of bare"));
        var p99Target = options.Url is null && options.Provider == DatabaseProvider.Sqlite ? "(SQLite target)" : options.Url is null ? "(the target is for SQLite)" : "(the target is for SQLite; check which the server uses)";
        Line($"worst p99 of the scripts      = {worstP99:F2} ms", $"< {MaxP99Milliseconds:F0} ms {p99Target}", worstP99 < MaxP99Milliseconds);
    }

    private static void Line(string figure, string target, bool met) =>
        Console.WriteLine($"  {figure}   target {target}: {(met ? "met" : "NOT met")}");

    private static string Name(Endpoint endpoint) => endpoint switch
    {
        Endpoint.Bare => "/health",
        Endpoint.GetQuestion => "getquestion",
        Endpoint.UpdateStats => "updatestats",
        Endpoint.UpdateNpc => "updatenpc",
        _ => "getnpcs",
    };
}
