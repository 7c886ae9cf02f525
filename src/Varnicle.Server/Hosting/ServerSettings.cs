using System.Globalization;
using Microsoft.Extensions.Configuration;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Hosting;

/// <summary>The server's settings, read once at start.</summary>
public sealed record ServerSettings
{
    public const string DefaultSqliteConnectionString = "Data Source=varnicle.db";

    public DatabaseProvider Provider { get; init; } = DatabaseProvider.Sqlite;

    public string ConnectionString { get; init; } = DefaultSqliteConnectionString;

    public string QuestionBankPath { get; init; } = QuestionBankLoader.DefaultPath;

    /// <summary>The classmates are "npc1" to "npcN", listed in that order in every getnpcs reply.</summary>
    public int ClassmatesCount { get; init; } = 6;

    /// <summary>How long a session lives without use; each use in its second half renews it.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(12);

    public int LoginsPerName { get; init; } = 20;

    public int LoginsPerAddress { get; init; } = 100;

    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Reads the settings from configuration (appsettings.json, environment, command line).</summary>
    public static ServerSettings FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var defaults = new ServerSettings();
        var settings = new ServerSettings
        {
            Provider = ReadProvider(configuration["Database:Provider"]),
            ConnectionString = NonEmpty(configuration["Database:ConnectionString"]) ?? defaults.ConnectionString,
            QuestionBankPath = NonEmpty(configuration["QuestionBank:Path"]) ?? defaults.QuestionBankPath,
            ClassmatesCount = ReadInt(configuration, "Classmates:Count", defaults.ClassmatesCount),
            SessionLifetime = TimeSpan.FromMinutes(ReadInt(configuration, "Sessions:LifetimeMinutes", (int)defaults.SessionLifetime.TotalMinutes)),
            LoginsPerName = ReadInt(configuration, "RateLimiting:LoginsPerName", defaults.LoginsPerName),
            LoginsPerAddress = ReadInt(configuration, "RateLimiting:LoginsPerAddress", defaults.LoginsPerAddress),
            LoginWindow = TimeSpan.FromSeconds(ReadInt(configuration, "RateLimiting:WindowSeconds", (int)defaults.LoginWindow.TotalSeconds)),
        };
        if (settings.Provider == DatabaseProvider.PostgreSQL && NonEmpty(configuration["Database:ConnectionString"]) is null)
        {
            throw new ServerSettingsException("Database:Provider is PostgreSQL, so Database:ConnectionString must name the PostgreSQL database.");
        }

        settings.Check();
        return settings;
    }

    /// <summary>Rejects values the server cannot work with, naming the setting.</summary>
    public void Check()
    {
        if (ClassmatesCount is < 1 or > 1000)
        {
            throw new ServerSettingsException("Classmates:Count must be a whole number from 1 to 1000.");
        }

        if (SessionLifetime < TimeSpan.FromMinutes(1))
        {
            throw new ServerSettingsException("Sessions:LifetimeMinutes must be at least 1.");
        }

        if (LoginsPerName < 1 || LoginsPerAddress < 1 || LoginWindow < TimeSpan.FromSeconds(1))
        {
            throw new ServerSettingsException("RateLimiting:LoginsPerName, RateLimiting:LoginsPerAddress and RateLimiting:WindowSeconds must be at least 1.");
        }

        if (string.IsNullOrWhiteSpace(ConnectionString))
        {
            throw new ServerSettingsException("Database:ConnectionString is empty.");
        }

        if (string.IsNullOrWhiteSpace(QuestionBankPath))
        {
            throw new ServerSettingsException("QuestionBank:Path is empty.");
        }
    }

    private static DatabaseProvider ReadProvider(string? value)
    {
        if (NonEmpty(value) is not { } text)
        {
            return DatabaseProvider.Sqlite;
        }

        return text.Trim().ToUpperInvariant() switch
        {
            "SQLITE" => DatabaseProvider.Sqlite,
            "POSTGRESQL" or "POSTGRES" or "NPGSQL" => DatabaseProvider.PostgreSQL,
            _ => throw new ServerSettingsException($"Database:Provider \"{text}\" is unknown; use Sqlite or PostgreSQL."),
        };
    }

    private static int ReadInt(IConfiguration configuration, string key, int fallback)
    {
        if (NonEmpty(configuration[key]) is not { } text)
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ServerSettingsException($"{key} must be a whole number, not \"{text}\".");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
