/*
 * Checks the bound settings one after another and gathers every problem in one list, so an
 * administrator sees all mistakes at once instead of one per start. Most checks test one setting
 * by itself; the connection string is also weighed against the chosen provider. Validate owns the
 * list and passes it to AtLeastOne, which adds to it. An empty list at the end means success.
 */
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Hosting;

/// <summary>Rejects settings the server cannot work with, naming each setting as it is written in configuration.</summary>
public sealed class ServerSettingsValidator : IValidateOptions<ServerSettings>
{
    public ValidateOptionsResult Validate(string? name, ServerSettings options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        // An enum variable can hold a number that has no named member, so having been bound does
        // not prove the value is usable.
        if (!Enum.IsDefined(options.Provider))
        {
            problems.Add("Database:Provider must be Sqlite or PostgreSQL.");
        }

        if (string.IsNullOrWhiteSpace(options.ConnectionString))
        {
            problems.Add("Database:ConnectionString is empty.");
        }
        else if (options.Provider == DatabaseProvider.PostgreSQL && options.ConnectionString == ServerSettings.DefaultSqliteConnectionString)
        {
            // The SQLite default still standing here means no connection string was configured for
            // PostgreSQL.
            problems.Add("Database:Provider is PostgreSQL, so Database:ConnectionString must name the PostgreSQL database.");
        }

        if (!Enum.IsDefined(options.QuestionOrder))
        {
            problems.Add("QuestionBank:Order must be Course or Random.");
        }

        if (string.IsNullOrWhiteSpace(options.QuestionBankPath))
        {
            problems.Add("QuestionBank:Path is empty.");
        }

        if (options.ClassmatesCount is < 1 or > 1000)
        {
            problems.Add("Classmates:Count must be a whole number from 1 to 1000.");
        }

        AtLeastOne(problems, "Sessions:LifetimeMinutes", options.SessionLifetimeMinutes);
        foreach (var proxy in (options.TrustedProxies ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!System.Net.IPAddress.TryParse(proxy, out _))
            {
                problems.Add($"Proxy:TrustedAddresses must list IP addresses separated by commas; \"{proxy}\" is none.");
            }
        }

        // An empty list passes, since it means that nobody may read the metrics.
        foreach (var reader in (options.MetricsAllowed ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!System.Net.IPAddress.TryParse(reader, out _))
            {
                problems.Add($"Metrics:AllowedAddresses must list IP addresses separated by commas; \"{reader}\" is none.");
            }
        }

        if (options.MaxConcurrentConnections < 0)
        {
            problems.Add("Connections:MaxConcurrent must be 0 (set from the file-descriptor limit) or more.");
        }

        AtLeastOne(problems, "RateLimiting:LoginFailuresPerAddress", options.LoginFailuresPerAddress);
        AtLeastOne(problems, "RateLimiting:SignUpsPerAddress", options.SignUpsPerAddress);
        AtLeastOne(problems, "RateLimiting:WindowSeconds", options.RateLimitWindowSeconds);
        AtLeastOne(problems, "RateLimiting:LongestLoginDelaySeconds", options.LongestLoginDelaySeconds);
        if (options.FreeLoginFailuresPerName < 0)
        {
            problems.Add("RateLimiting:FreeLoginFailuresPerName must not be negative.");
        }

        // Null or a length of 0 passes as unset; lengths from 1 to one below the minimum are
        // refused.
        if (options.TicketKey is { Length: > 0 and < QuestionTickets.MinimumKeyLength })
        {
            problems.Add($"Scores:TicketKey must be at least {QuestionTickets.MinimumKeyLength} characters long (or left unset, to use a key kept in the database).");
        }

        // NaN is neither below 0 nor above 60, so the range test alone would let it through.
        if (!double.IsFinite(options.ShortestAnswerSeconds) || options.ShortestAnswerSeconds is < 0 or > 60)
        {
            problems.Add("Scores:ShortestAnswerSeconds must be a number of seconds from 0 (no check) to 60.");
        }

        if (options.ResultsPerMinute < 0)
        {
            problems.Add("Scores:ResultsPerMinute must be 0 (no limit) or more.");
        }

        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }

    /// <summary>
    /// Adds a problem under the configuration key when the value is 0 or negative; 1 passes.
    /// </summary>
    private static void AtLeastOne(List<string> problems, string key, int value)
    {
        if (value < 1)
        {
            problems.Add(key + " must be at least 1.");
        }
    }
}
