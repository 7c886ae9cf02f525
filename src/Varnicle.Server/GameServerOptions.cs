using Microsoft.Extensions.Logging;

namespace Varnicle.Server;

/// <summary>How to run the game server inside another program (the game, tests, the load generator).</summary>
public sealed class GameServerOptions
{
    /// <summary>The SQLite file to use; created with its folder if missing. Ignored when <see cref="ConnectionString"/> is set.</summary>
    public string? DatabasePath { get; init; }

    public DatabaseProvider Provider { get; init; } = DatabaseProvider.Sqlite;

    /// <summary>A full connection string for <see cref="Provider"/>; needed for PostgreSQL.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>A bank file to use instead of the one shipped with the server.</summary>
    public string? QuestionBankPath { get; init; }

    public int ClassmatesCount { get; init; } = 6;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(12);

    /// <summary>Failed logins a name may have before each further try waits (one second, doubling up to a minute).</summary>
    public int FreeLoginFailuresPerName { get; init; } = 5;

    public int LoginFailuresPerAddress { get; init; } = 300;

    public int SignUpsPerAddress { get; init; } = 60;

    /// <summary>The window of the per-address limits.</summary>
    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The key of the question ids getquestion hands out; when null, one kept in the database.</summary>
    public string? TicketKey { get; init; }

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
        settings.ClassmatesCount = ClassmatesCount;
        settings.SessionLifetimeMinutes = (int)Math.Ceiling(SessionLifetime.TotalMinutes);
        settings.FreeLoginFailuresPerName = FreeLoginFailuresPerName;
        settings.LoginFailuresPerAddress = LoginFailuresPerAddress;
        settings.SignUpsPerAddress = SignUpsPerAddress;
        settings.RateLimitWindowSeconds = (int)Math.Ceiling(RateLimitWindow.TotalSeconds);
        settings.TicketKey = TicketKey;
    }
}
