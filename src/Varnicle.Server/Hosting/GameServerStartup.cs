using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Varnicle.Server.Hosting;

/// <summary>
/// Before the server listens: loads and checks the question bank and creates or upgrades the schema,
/// so that a fault in either stops the start instead of failing the first requests.
/// </summary>
public sealed class GameServerStartup(IServiceProvider services, DatabaseConnector database) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        _ = services.GetRequiredService<QuestionCatalog>();
        await SchemaMigrator.MigrateAsync(database, cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
