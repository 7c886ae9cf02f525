using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>Login attempts are limited per name and per address. The window is an hour so that it cannot roll over mid-test.</summary>
public abstract class RateLimitTests
{
    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task Too_many_attempts_for_one_name_are_refused_even_with_the_right_password()
    {
        await using var server = await StartAsync(perName: 3, perAddress: 100);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        var other = TestNames.Unique();
        await client.SignUpAsync(name);
        await client.SignUpAsync(other);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "guess " + i));
        }

        using var limited = await client.SendAsync("check", ("usernamePost", name), ("passwordPost", GameClient.DefaultPassword));
        Assert.Equal("Too many login attempts. Please wait a minute and try again.", await limited.Content.ReadAsStringAsync());
        Assert.Equal("3600", limited.Headers.RetryAfter?.ToString());
        Assert.Null(client.SessionToken);

        // The same name in another letter case shares the counter; another name does not.
        Assert.Equal("Too many login attempts. Please wait a minute and try again.", await client.LoginAsync(name.ToUpperInvariant()));
        Assert.StartsWith("Success|", await client.LoginAsync(other), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task Too_many_attempts_from_one_address_are_refused_whatever_the_name()
    {
        await using var server = await StartAsync(perName: 100, perAddress: 4);
        using var client = server.NewClient();

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(TestNames.Unique()));
        }

        Assert.Equal("Too many login attempts. Please wait a minute and try again.", await client.LoginAsync(TestNames.Unique()));
        // Only logins are limited.
        Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique()));
    }

    private Task<RunningServer> StartAsync(int perName, int perAddress) =>
        RunningServer.StartAsync(Provider, options => new GameServerOptions
        {
            Provider = options.Provider,
            ConnectionString = options.ConnectionString,
            QuestionBankPath = options.QuestionBankPath,
            LoginsPerName = perName,
            LoginsPerAddress = perAddress,
            LoginWindow = TimeSpan.FromHours(1),
        });

    public sealed class OnSqlite : RateLimitTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : RateLimitTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
