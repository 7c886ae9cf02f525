/*
 * Turns the phase results into a table on the console, followed by a list of targets marked met or
 * not met. Throughput and getquestion's p99 are judged as ratios to the bare endpoint of the same
 * run, which takes much of the machine's own speed out of the verdict; the worst p99 is judged in
 * milliseconds. Phases left out by --only are skipped or show NaN, but the bare phase must be
 * there. Nothing is returned, so a missed target shows only in the text.
 */
using System.Globalization;
using Varnicle.Protocol;
using Varnicle.Server.Storage;

namespace Varnicle.LoadGen;

/// <summary>Prints the figures and checks them against the targets for 64 players.</summary>
public static class Report
{
    /// <summary>
    /// The shares are lower bounds on throughput, as fractions of the bare endpoint's requests per
    /// second; the two P99 values are upper bounds.
    /// </summary>
    public const double QuestionShareOfBare = 0.5;
    public const double PostgresQuestionShareOfBare = 0.4;
    public const double MoodShareOfBare = 0.25;
    public const double MaxP99Milliseconds = 10;
    public const double QuestionP99OfBare = 1.5;

    public static void Print(IReadOnlyList<PhaseResult> results, LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(options);
        Console.WriteLine();
        Console.WriteLine($"{"phase",-13} {"endpoint",-13} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"CPU us/req",10} {"of it PG",8} {"GCs",5} {"GC ms",7} {"B/req",6}");
        foreach (var r in results)
        {
            // The column widths repeat those of the header and must change with them. The mix's
            // collection columns are left blank, because its zeros mean not measured.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Phase,-13} {Name(r.Endpoint),-13} {r.Requests,9} {r.RequestsPerSecond,9:F0} {r.P50Milliseconds,8:F2} {r.P99Milliseconds,8:F2} {r.Errors,7} {r.CpuMicrosecondsPerRequest,10:F1} {r.PostgresCpuMicrosecondsPerRequest,8:F1} {(r.Phase == "mix" ? "" : r.Collections.ToString(CultureInfo.InvariantCulture)),5} {(r.Phase == "mix" ? "" : r.GcPause.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)),7} {(r.Phase == "mix" ? "" : r.AllocatedBytesPerRequest.ToString("F0", CultureInfo.InvariantCulture)),6}"));
        }

        // Throws unless there is exactly one bare row. The other phases may be missing, and null
        // then skips their lines.
        var bare = results.Single(r => r.Phase == "bare");
        var question = results.SingleOrDefault(r => r.Phase == GameScripts.GetQuestion);
        var mood = results.SingleOrDefault(r => r.Phase == GameScripts.UpdateNpc);
        var place = results.SingleOrDefault(r => r.Phase == GameScripts.GetPlaceStats);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Targets at 64 players ({options.Players} played):"));
        // The lower share applies only when this run set up the PostgreSQL database itself; behind
        // a URL the database is not known, so the stricter share is used.
        var questionShare = options.Provider == DatabaseProvider.PostgreSQL && options.Url is null ? PostgresQuestionShareOfBare : QuestionShareOfBare;
        // With 20,000 bare and 9,000 getquestion requests per second the share is 0.45, which
        // meets 0.40 but not 0.50. The verdict uses the unrounded ratio, so 0.498 prints as 0.50
        // and still misses 0.50.
        if (question is not null)
        {
            Line(string.Create(CultureInfo.InvariantCulture, $"getquestion / bare throughput = {question.RequestsPerSecond / bare.RequestsPerSecond:F2}"),
                string.Create(CultureInfo.InvariantCulture, $">= {questionShare:F2}"), question.RequestsPerSecond / bare.RequestsPerSecond >= questionShare);
            Line(string.Create(CultureInfo.InvariantCulture, $"getquestion p99 / bare p99    = {question.P99Milliseconds / bare.P99Milliseconds:F2}"),
                string.Create(CultureInfo.InvariantCulture, $"<= {QuestionP99OfBare:F1}"), question.P99Milliseconds / bare.P99Milliseconds <= QuestionP99OfBare);
        }

        if (mood is not null)
        {
            Line(string.Create(CultureInfo.InvariantCulture, $"updatenpc / bare throughput   = {mood.RequestsPerSecond / bare.RequestsPerSecond:F2}"),
                string.Create(CultureInfo.InvariantCulture, $">= {MoodShareOfBare:F2}"), mood.RequestsPerSecond / bare.RequestsPerSecond >= MoodShareOfBare);
        }

        // Printed for information, without a target. The class is the seeded players plus those
        // who play.
        if (place is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  getplacestats over a class of {options.Players + options.ClassSize} players: {place.RequestsPerSecond:F0} req/s = {place.RequestsPerSecond / bare.RequestsPerSecond:F2} of bare, {place.CpuMicrosecondsPerRequest:F1} CPU us/req"));
        }

        // On a machine shared with other work, throughput swings; the CPU cost per request against the bare endpoint's does not.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  by CPU per request (players, server and PostgreSQL): getquestion {bare.CpuMicrosecondsPerRequest / (question?.CpuMicrosecondsPerRequest ?? double.NaN):F2} of bare, updatenpc {bare.CpuMicrosecondsPerRequest / (mood?.CpuMicrosecondsPerRequest ?? double.NaN):F2} of bare"));
        // Takes in the mix rows as well as the single scripts. Max passes over NaN, the p99 of a
        // row without successful requests, as long as another row has a number; if none has, NaN <
        // 10 is false and the target counts as not met.
        var worstP99 = results.Where(r => r.Endpoint != Endpoint.Bare).Select(r => r.P99Milliseconds).DefaultIfEmpty(double.NaN).Max();
        // Changes only the wording: the same limit is checked whichever database is used.
        var p99Target = options.Url is null && options.Provider == DatabaseProvider.Sqlite ? "(SQLite target)" : options.Url is null ? "(the target is for SQLite)" : "(the target is for SQLite; check which the server uses)";
        Line(string.Create(CultureInfo.InvariantCulture, $"worst p99 of the scripts      = {worstP99:F2} ms"), $"< {MaxP99Milliseconds:F0} ms {p99Target}", worstP99 < MaxP99Milliseconds);
    }

    private static void Line(string figure, string target, bool met) =>
        Console.WriteLine($"  {figure}   target {target}: {(met ? "met" : "NOT met")}");

    /// <summary>
    /// The last arm serves GetNpcs, so a new endpoint needs an arm of its own or it is printed
    /// under that name.
    /// </summary>
    private static string Name(Endpoint endpoint) => endpoint switch
    {
        Endpoint.Bare => "/health",
        Endpoint.GetQuestion => GameScripts.GetQuestion,
        Endpoint.UpdateStats => GameScripts.UpdateStats,
        Endpoint.UpdateNpc => GameScripts.UpdateNpc,
        Endpoint.GetPlaceStats => GameScripts.GetPlaceStats,
        _ => GameScripts.GetNpcs,
    };
}
