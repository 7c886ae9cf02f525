using Microsoft.Extensions.Configuration;
using Varnicle.Server.Hosting;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Hosting;

public sealed class ServerSettingsTests
{
    private static ServerSettings Read(params (string Key, string Value)[] values) =>
        ServerSettings.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build());

    [Fact]
    public void Without_settings_the_server_uses_sqlite_in_the_working_folder_the_shipped_bank_and_six_classmates()
    {
        var settings = Read();

        Assert.Equal(DatabaseProvider.Sqlite, settings.Provider);
        Assert.Equal("Data Source=varnicle.db", settings.ConnectionString);
        Assert.Equal(QuestionBankLoader.DefaultPath, settings.QuestionBankPath);
        Assert.Equal(6, settings.ClassmatesCount);
    }

    [Fact]
    public void Settings_are_read_from_their_keys()
    {
        var settings = Read(("Database:Provider", "postgresql"), ("Database:ConnectionString", "Host=db"), ("QuestionBank:Path", "/srv/bank.json"),
            ("Classmates:Count", "8"), ("Sessions:LifetimeMinutes", "90"), ("RateLimiting:LoginsPerName", "5"), ("RateLimiting:LoginsPerAddress", "50"),
            ("RateLimiting:WindowSeconds", "30"));

        Assert.Equal(
            new ServerSettings
            {
                Provider = DatabaseProvider.PostgreSQL,
                ConnectionString = "Host=db",
                QuestionBankPath = "/srv/bank.json",
                ClassmatesCount = 8,
                SessionLifetime = TimeSpan.FromMinutes(90),
                LoginsPerName = 5,
                LoginsPerAddress = 50,
                LoginWindow = TimeSpan.FromSeconds(30),
            },
            settings);
    }

    [Theory]
    [InlineData("Database:Provider", "MySQL", "Database:Provider \"MySQL\" is unknown; use Sqlite or PostgreSQL.")]
    [InlineData("Classmates:Count", "0", "Classmates:Count must be a whole number from 1 to 1000.")]
    [InlineData("Classmates:Count", "six", "Classmates:Count must be a whole number, not \"six\".")]
    [InlineData("Sessions:LifetimeMinutes", "0", "Sessions:LifetimeMinutes must be at least 1.")]
    [InlineData("RateLimiting:LoginsPerName", "0", "RateLimiting:LoginsPerName, RateLimiting:LoginsPerAddress and RateLimiting:WindowSeconds must be at least 1.")]
    [InlineData("Database:Provider", "PostgreSQL", "Database:Provider is PostgreSQL, so Database:ConnectionString must name the PostgreSQL database.")]
    public void A_setting_the_server_cannot_use_is_named(string key, string value, string expected)
    {
        var error = Assert.Throws<ServerSettingsException>(() => Read((key, value)));

        Assert.Equal(expected, error.Message);
    }
}
