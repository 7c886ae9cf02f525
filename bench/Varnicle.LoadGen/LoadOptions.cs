/*
 * Turns the load generator's command line into one immutable record. Parse starts from the
 * defaults held by the properties and replaces the record with a changed copy for each option it
 * meets, so the order of options does not matter and a repeated one keeps its last value. Bad
 * input ends in an exception rather than a fallback to the default.
 */
using System.Globalization;
using Varnicle.Server.Storage;

namespace Varnicle.LoadGen;

/// <summary>Command-line options of the load generator.</summary>
public sealed record LoadOptions
{
    public const string Usage = """
        Usage: dotnet run -c Release --project bench/Varnicle.LoadGen -- [options]
          --players N          players playing at once (default 64)
          --seconds S          length of each measured phase in seconds (default 10)
          --rounds R           the single-script phases take turns in R rounds of S/R seconds (default 5)
          --warmup S           unmeasured warm-up before the phases (default 3)
          --provider P         Sqlite (default) or PostgreSQL, for the in-process server
          --connection C       connection string for the in-process server (SQLite defaults to a fresh
                               file in the temp folder; PostgreSQL to a cluster of the run's own, started
                               with the machine's initdb and removed at the end, whose CPU time alone
                               is counted; with a connection, the CPU time of that cluster's processes
                               is counted, other users of it included)
          --only P,Q           measure only these phases (bare is always measured), and no mix
          --class N            N more players in the database besides the ones playing, with scores
                               spread over the bank, for the leaderboard (default 0)
          --out-of-process     run the server program as a process of its own instead of in this one
          --url U              measure a server that is already running at U instead; its login limits
                               must allow N logins from one address
        """;

    public int Players { get; init; } = 64;

    public int Seconds { get; init; } = 10;

    /// <summary>
    /// Splits the measured time rather than adding to it: with the defaults, 10 seconds in 5 rounds
    /// gives turns of 2 seconds.
    /// </summary>
    public int Rounds { get; init; } = 5;

    public int Warmup { get; init; } = 3;

    public int ClassSize { get; init; }

    /// <summary>
    /// Null means the option was not given, which differs from an empty list: "--only ," yields a
    /// list with no entries.
    /// </summary>
    public IReadOnlyList<string>? Only { get; init; }

    public DatabaseProvider Provider { get; init; } = DatabaseProvider.Sqlite;

    public string? Connection { get; init; }

    public Uri? Url { get; init; }

    public bool OutOfProcess { get; init; }

    /// <summary>
    /// Walks the arguments in name and value pairs, except for --out-of-process, which stands
    /// alone. Names are matched exactly, including case.
    /// </summary>
    public static LoadOptions Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Handled before a value is looked for, so this switch may be the last argument and
            // does not swallow the option after it.
            if (args[i] == "--out-of-process")
            {
                options = options with { OutOfProcess = true };
                continue;
            }

            // The value is taken before the name is checked, so an unknown option in last place is
            // reported as needing a value. Whatever follows counts as the value, even another
            // option: "--players --rounds" fails as a bad number.
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--players" => options with { Players = Positive(args[i], value) },
                "--seconds" => options with { Seconds = Positive(args[i], value) },
                "--rounds" => options with { Rounds = Positive(args[i], value) },
                "--warmup" => options with { Warmup = int.Parse(value, CultureInfo.InvariantCulture) },
                "--only" => options with { Only = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--class" => options with { ClassSize = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture) },
                "--provider" => options with { Provider = Enum.Parse<DatabaseProvider>(value, ignoreCase: true) },
                "--connection" => options with { Connection = value },
                "--url" => options with { Url = new Uri(value) },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
            // Steps over the value just used; the loop's own increment then moves on to the next
            // name.
            i++;
        }

        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" are refused, as are 0
    /// and numbers too large for an int, with a message that names the option.
    /// </summary>
    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
            ? number
            : throw new ArgumentException($"{name} must be a positive whole number.");
}
