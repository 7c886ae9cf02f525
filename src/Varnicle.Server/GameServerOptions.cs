using Microsoft.Extensions.Logging;

namespace Varnicle.Server;

/// <summary>
/// How to run the game server inside another program (the game, tests, the load generator). A setting left null
/// keeps the server's default, the same one the program uses (see <see cref="ServerSettings"/>). A record, so that a
/// caller can start from given options and change a few with <c>with</c>.
/// </summary>
public sealed record GameServerOptions
{
    /// <summary>The SQLite file to use; created with its folder if missing. Ignored when <see cref="ConnectionString"/> is set.</summary>
    public string? DatabasePath { get; init; }

    public DatabaseProvider Provider { get; init; } = DatabaseProvider.Sqlite;

    /// <summary>A full connection string for <see cref="Provider"/>; needed for PostgreSQL.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>A bank file to use instead of the one shipped with the server.</summary>
    public string? QuestionBankPath { get; init; }

    /// <summary>How getquestion picks a question; the course order unless a test or a teacher wants the random draw.</summary>
    public QuestionOrder? QuestionOrder { get; init; }

    public int? ClassmatesCount { get; init; }

    /// <summary>How long a session lives without use, in whole minutes (rounded up).</summary>
    public TimeSpan? SessionLifetime { get; init; }

    /// <summary>Failed logins a name may have before each further try waits (one second, doubling up to a minute).</summary>
    public int? FreeLoginFailuresPerName { get; init; }

    public int? LoginFailuresPerAddress { get; init; }

    public int? SignUpsPerAddress { get; init; }

    /// <summary>The window of the per-address limits, in whole seconds (rounded up).</summary>
    public TimeSpan? RateLimitWindow { get; init; }

    /// <summary>How soon after serving a result of a short question may arrive and count; zero turns the check off.</summary>
    public TimeSpan? ShortestAnswerTime { get; init; }

    /// <summary>The most results that count per session and minute; 0 sets no limit.</summary>
    public int? ResultsPerMinute { get; init; }

    /// <summary>The key of the question ids getquestion hands out; when null, one kept in the database.</summary>
    public string? TicketKey { get; init; }

    /// <summary>Reverse proxies whose forwarding headers count, comma-separated IP addresses; none when null.</summary>
    public string? TrustedProxyAddresses { get; init; }

    /// <summary>Who may read /metrics, comma-separated IP addresses; loopback when null.</summary>
    public string? MetricsAllowedAddresses { get; init; }

    /// <summary>Whether the teacher's pages are served too; the game's own server, which no teacher reaches, leaves them out.</summary>
    public bool TeacherPages { get; init; } = true;

    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where the server's warnings and errors go; standard error when null.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>The clock for session expiry and answer times; the system clock when null.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>The database to use, or a <see cref="ServerSettingsException"/> saying what is missing.</summary>
    internal string ResolveConnectionString()
    {
        if (!string.IsNullOrWhiteSpace(ConnectionString))
        {
            return ConnectionString;
        }

        if (Provider == DatabaseProvider.Sqlite && !string.IsNullOrWhiteSpace(DatabasePath))
        {
            return new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = DatabasePath }.ToString();
        }

        throw new ServerSettingsException(Provider == DatabaseProvider.Sqlite
            ? "Give the game server a DatabasePath (or a ConnectionString)."
            : "Give the game server a ConnectionString for PostgreSQL.");
    }

    /// <summary>Copies these options into the server's settings; what they do not give keeps its default.</summary>
    internal void ApplyTo(ServerSettings settings, string connectionString)
    {
        settings.Provider = Provider;
        settings.ConnectionString = connectionString;
        settings.QuestionBankPath = QuestionBankPath ?? settings.QuestionBankPath;
        settings.QuestionOrder = QuestionOrder ?? settings.QuestionOrder;
        settings.ClassmatesCount = ClassmatesCount ?? settings.ClassmatesCount;
        settings.SessionLifetimeMinutes = SessionLifetime is { } lifetime ? (int)Math.Ceiling(lifetime.TotalMinutes) : settings.SessionLifetimeMinutes;
        settings.FreeLoginFailuresPerName = FreeLoginFailuresPerName ?? settings.FreeLoginFailuresPerName;
        settings.LoginFailuresPerAddress = LoginFailuresPerAddress ?? settings.LoginFailuresPerAddress;
        settings.SignUpsPerAddress = SignUpsPerAddress ?? settings.SignUpsPerAddress;
        settings.RateLimitWindowSeconds = RateLimitWindow is { } window ? (int)Math.Ceiling(window.TotalSeconds) : settings.RateLimitWindowSeconds;
        settings.TicketKey = TicketKey ?? settings.TicketKey;
        settings.TrustedProxies = TrustedProxyAddresses ?? settings.TrustedProxies;
        settings.MetricsAllowed = MetricsAllowedAddresses ?? settings.MetricsAllowed;
        settings.ShortestAnswerSeconds = ShortestAnswerTime is { } shortest ? shortest.TotalSeconds : settings.ShortestAnswerSeconds;
        settings.ResultsPerMinute = ResultsPerMinute ?? settings.ResultsPerMinute;
    }

    /// <summary>Only the type's name, as for any class: the connection string and the ticket key may hold secrets.</summary>
    public override string ToString() => nameof(GameServerOptions);
}
