using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Hosting;

/// <summary>
/// Before the server listens: loads and checks the question bank, creates or upgrades the schema, checks that
/// the database takes writes, loads the question ticket key and takes up a bank uploaded on another server of the
/// same database, so that a fault in any of them stops the start instead of failing the first requests.
/// </summary>
public sealed class GameServerStartup(IServiceProvider services, DatabaseConnector database, IOptions<ServerSettings> settings) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        _ = services.GetRequiredService<QuestionCatalog>();
        await SchemaMigrator.MigrateAsync(database, cancellationToken).ConfigureAwait(false);

        // A database that can be read but not written (a read-only file or account) would fail every login later.
        await database.WriteAsync(lease => lease.ExecuteAsync("UPDATE schema_version SET version = version", cancellationToken), cancellationToken, singleCommand: true)
            .ConfigureAwait(false);

        await services.GetRequiredService<QuestionTickets>()
            .LoadKeyAsync(settings.Value.TicketKey, services.GetRequiredService<IGameStore>(), cancellationToken).ConfigureAwait(false);

        // A bank uploaded on another server of the same database is served from the first request on.
        await services.GetRequiredService<SharedQuestionBank>().FollowAsync(cancellationToken).ConfigureAwait(false);

        // Where servers share what they change, this one hears the others from its first request on (or, if it cannot,
        // reads everything from the database until it can).
        await database.StartListeningAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
