using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>One server per test class and provider, shared by that class's tests (each uses players of its own).</summary>
public abstract class ServerFixture(DatabaseProvider provider) : IAsyncLifetime
{
    private RunningServer? server;

    public DatabaseProvider Provider { get; } = provider;

    public RunningServer Server => server ?? throw new InvalidOperationException(PostgresTestDatabase.SkipReason);

    public async Task InitializeAsync()
    {
        // Without a PostgreSQL test database every test of the class is reported skipped; start nothing.
        if (Provider == DatabaseProvider.Sqlite || PostgresTestDatabase.IsConfigured)
        {
            server = await RunningServer.StartAsync(Provider);
        }
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
