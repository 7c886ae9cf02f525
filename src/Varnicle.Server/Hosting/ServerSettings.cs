using Microsoft.Extensions.Configuration;

namespace Varnicle.Server.Hosting;

/// <summary>
/// The server's settings, bound from configuration (appsettings.json, environment, command line) under the keys
/// a school's administrator writes, and checked by <see cref="ServerSettingsValidator"/> before the server starts.
/// </summary>
public sealed class ServerSettings
{
    public const string DefaultSqliteConnectionString = "Data Source=varnicle.db";

    [ConfigurationKeyName("Database:Provider")]
    public DatabaseProvider Provider { get; set; } = DatabaseProvider.Sqlite;

    [ConfigurationKeyName("Database:ConnectionString")]
    public string ConnectionString { get; set; } = DefaultSqliteConnectionString;

    [ConfigurationKeyName("QuestionBank:Path")]
    public string QuestionBankPath { get; set; } = QuestionBankLoader.DefaultPath;

    /// <summary>Course (chapter by chapter, wrong answers asked again) or Random (today's draw over the whole bank).</summary>
    [ConfigurationKeyName("QuestionBank:Order")]
    public QuestionOrder QuestionOrder { get; set; } = QuestionOrder.Course;

    /// <summary>The classmates are "npc1" to "npcN", listed in that order in every getnpcs reply.</summary>
    [ConfigurationKeyName("Classmates:Count")]
    public int ClassmatesCount { get; set; } = 6;

    /// <summary>How long a session lives without use, in minutes; each use in its second half renews it.</summary>
    [ConfigurationKeyName("Sessions:LifetimeMinutes")]
    public int SessionLifetimeMinutes { get; set; } = 720;

    /// <summary>Failed logins a name may have before each further try waits.</summary>
    [ConfigurationKeyName("RateLimiting:FreeLoginFailuresPerName")]
    public int FreeLoginFailuresPerName { get; set; } = 5;

    /// <summary>The longest wait a name's failed logins can cause; the wait doubles from one second up to this.</summary>
    [ConfigurationKeyName("RateLimiting:LongestLoginDelaySeconds")]
    public int LongestLoginDelaySeconds { get; set; } = 60;

    /// <summary>Failed logins from one client address per window.</summary>
    [ConfigurationKeyName("RateLimiting:LoginFailuresPerAddress")]
    public int LoginFailuresPerAddress { get; set; } = 300;

    /// <summary>Sign-ups from one client address per window.</summary>
    [ConfigurationKeyName("RateLimiting:SignUpsPerAddress")]
    public int SignUpsPerAddress { get; set; } = 60;

    /// <summary>The window of the per-address limits.</summary>
    [ConfigurationKeyName("RateLimiting:WindowSeconds")]
    public int RateLimitWindowSeconds { get; set; } = 600;

    /// <summary>Connections held open at once; 0 sets the cap from the process's file-descriptor limit.</summary>
    [ConfigurationKeyName("Connections:MaxConcurrent")]
    public int MaxConcurrentConnections { get; set; }

    /// <summary>
    /// The addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed, separated by
    /// commas; empty, these headers are ignored. Behind a trusted proxy the client's address counts for the limits.
    /// </summary>
    [ConfigurationKeyName("Proxy:TrustedAddresses")]
    public string TrustedProxies { get; set; } = string.Empty;

    /// <summary>
    /// The addresses that may read /metrics, separated by commas (behind a trusted proxy, the client's); loopback by
    /// default. Empty: nobody.
    /// </summary>
    [ConfigurationKeyName("Metrics:AllowedAddresses")]
    public string MetricsAllowed { get; set; } = "127.0.0.1,::1";

    /// <summary>The addresses in <see cref="MetricsAllowed"/>.</summary>
    public IReadOnlyList<System.Net.IPAddress> MetricsAllowedAddresses =>
        MetricsAllowed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => System.Net.IPAddress.TryParse(text, out var address) ? address : null)
            .OfType<System.Net.IPAddress>()
            .ToList();

    /// <summary>The addresses in <see cref="TrustedProxies"/>; the validator has checked that each is one.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxyAddresses =>
        TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => System.Net.IPAddress.TryParse(text, out var address) ? address : null)
            .OfType<System.Net.IPAddress>()
            .ToList();

    /// <summary>
    /// The key of the question ids getquestion hands out (see <see cref="QuestionTickets"/>); when unset, a key is
    /// generated on first start and kept in the database. Servers sharing a database must share it.
    /// </summary>
    [ConfigurationKeyName("Scores:TicketKey")]
    public string? TicketKey { get; set; }

    /// <summary>
    /// How soon after serving a result may arrive and still count, in seconds, for a question of up to 50 characters;
    /// a longer question takes as many times longer as it has 50 characters (a fast reader's pace). 0 turns it off.
    /// </summary>
    [ConfigurationKeyName("Scores:ShortestAnswerSeconds")]
    public double ShortestAnswerSeconds { get; set; } = 1;

    /// <summary>The most results that count per session and minute; 0 sets no such limit.</summary>
    [ConfigurationKeyName("Scores:ResultsPerMinute")]
    public int ResultsPerMinute { get; set; } = 30;

    public TimeSpan SessionLifetime => TimeSpan.FromMinutes(SessionLifetimeMinutes);

    public TimeSpan RateLimitWindow => TimeSpan.FromSeconds(RateLimitWindowSeconds);
}
