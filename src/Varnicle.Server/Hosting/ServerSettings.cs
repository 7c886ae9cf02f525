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

    /// <summary>The classmates are "npc1" to "npcN", listed in that order in every getnpcs reply.</summary>
    [ConfigurationKeyName("Classmates:Count")]
    public int ClassmatesCount { get; set; } = 6;

    /// <summary>How long a session lives without use, in minutes; each use in its second half renews it.</summary>
    [ConfigurationKeyName("Sessions:LifetimeMinutes")]
    public int SessionLifetimeMinutes { get; set; } = 720;

    [ConfigurationKeyName("RateLimiting:LoginsPerName")]
    public int LoginsPerName { get; set; } = 20;

    [ConfigurationKeyName("RateLimiting:LoginsPerAddress")]
    public int LoginsPerAddress { get; set; } = 100;

    [ConfigurationKeyName("RateLimiting:WindowSeconds")]
    public int LoginWindowSeconds { get; set; } = 60;

    public TimeSpan SessionLifetime => TimeSpan.FromMinutes(SessionLifetimeMinutes);

    public TimeSpan LoginWindow => TimeSpan.FromSeconds(LoginWindowSeconds);
}
