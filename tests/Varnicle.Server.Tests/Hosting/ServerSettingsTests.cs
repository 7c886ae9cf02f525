/*
 * Builds ServerSettings from key and value pairs in memory, using the binding and the
 * AddGameServer registration but starting no server. Each test goes through Read and then looks at
 * the bound values or at the exception. A value that converts but is not allowed ends in
 * OptionsValidationException, while one that cannot be converted already fails in the binder with
 * InvalidOperationException.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Varnicle.Server.Hosting;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>The settings as the program binds and checks them from its configuration.</summary>
public sealed class ServerSettingsTests
{
    private static ServerSettings Read(params (string Key, string Value)[] values)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build();
        var services = new ServiceCollection();
        // BindConfiguration takes IConfiguration from the container, so the built configuration
        // has to be registered as a service.
        services.AddSingleton<IConfiguration>(configuration);
        services.AddOptions<ServerSettings>().BindConfiguration(string.Empty);
        services.AddGameServer(TimeProvider.System);
        using var provider = services.BuildServiceProvider();
        // Options are created when Value is first read, so binding and validation run here and
        // their exceptions leave through Read.
        return provider.GetRequiredService<IOptions<ServerSettings>>().Value;
    }

    [Fact]
    public void Without_settings_the_server_uses_sqlite_in_the_working_folder_the_shipped_bank_and_six_classmates()
    {
        var settings = Read();

        Assert.Equal(DatabaseProvider.Sqlite, settings.Provider);
        // The path is relative, which is what places the file in the working folder.
        Assert.Equal("Data Source=varnicle.db", settings.ConnectionString);
        Assert.Equal(QuestionBankLoader.DefaultPath, settings.QuestionBankPath);
        Assert.Equal(6, settings.ClassmatesCount);
        Assert.Equal(TimeSpan.FromHours(12), settings.SessionLifetime);
    }

    [Fact]
    public void Settings_are_read_from_their_keys()
    {
        // The provider is in lower case to show that enum names bind whatever their case. The
        // numbers all differ, so two keys bound to each other's property would be noticed.
        var settings = Read(("Database:Provider", "postgresql"), ("Database:ConnectionString", "Host=db"), ("QuestionBank:Path", "/srv/bank.json"),
            ("Classmates:Count", "8"), ("Sessions:LifetimeMinutes", "90"), ("RateLimiting:FreeLoginFailuresPerName", "5"),
            ("RateLimiting:LoginFailuresPerAddress", "50"), ("RateLimiting:SignUpsPerAddress", "40"), ("RateLimiting:WindowSeconds", "30"));

        Assert.Equal(
            (DatabaseProvider.PostgreSQL, "Host=db", "/srv/bank.json", 8, TimeSpan.FromMinutes(90), 5, 50, 40, TimeSpan.FromSeconds(30)),
            (settings.Provider, settings.ConnectionString, settings.QuestionBankPath, settings.ClassmatesCount, settings.SessionLifetime,
                settings.FreeLoginFailuresPerName, settings.LoginFailuresPerAddress, settings.SignUpsPerAddress, settings.RateLimitWindow));
    }

    /// <summary>
    /// Numbers sit just outside their range: 0 where 1 is the least, -1 where 0 is still allowed.
    /// The PostgreSQL case fails because no connection string comes with it.
    /// </summary>
    [Theory]
    [InlineData("Classmates:Count", "0", "Classmates:Count must be a whole number from 1 to 1000.")]
    [InlineData("Sessions:LifetimeMinutes", "0", "Sessions:LifetimeMinutes must be at least 1.")]
    [InlineData("RateLimiting:LoginFailuresPerAddress", "0", "RateLimiting:LoginFailuresPerAddress must be at least 1.")]
    [InlineData("RateLimiting:FreeLoginFailuresPerName", "-1", "RateLimiting:FreeLoginFailuresPerName must not be negative.")]
    [InlineData("Database:Provider", "PostgreSQL", "Database:Provider is PostgreSQL, so Database:ConnectionString must name the PostgreSQL database.")]
    [InlineData("QuestionBank:Path", " ", "QuestionBank:Path is empty.")]
    [InlineData("Connections:MaxConcurrent", "-1", "Connections:MaxConcurrent must be 0 (set from the file-descriptor limit) or more.")]
    [InlineData("Proxy:TrustedAddresses", "10.0.0.1,nine", "Proxy:TrustedAddresses must list IP addresses separated by commas; \"nine\" is none.")]
    public void A_setting_the_server_cannot_use_is_named(string key, string value, string expected)
    {
        var error = Assert.Throws<OptionsValidationException>(() => Read((key, value)));

        // The message joins all failures, so equality also shows that the remaining defaults are
        // valid.
        Assert.Equal(expected, error.Message);
    }

    [Theory]
    [InlineData("Database:Provider", "MySQL")]
    [InlineData("Classmates:Count", "six")]
    public void A_value_of_the_wrong_kind_names_its_setting_and_value(string key, string value)
    {
        var error = Assert.Throws<InvalidOperationException>(() => Read((key, value)));

        // For the second case the message must contain 'six' at 'Classmates:Count'.
        Assert.Contains($"'{value}' at '{key}'", error.Message, StringComparison.Ordinal);
    }
}
