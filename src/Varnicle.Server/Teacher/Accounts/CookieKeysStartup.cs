using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.Hosting;

namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Before the server listens, makes sure the database holds a cookie key. On PostgreSQL this runs under the lock that
/// schema upgrades take, so that servers starting at once do not each make a key of their own: the first makes it,
/// the others find it. (A server that met another's cookie before it knew that server's key would refuse it.)
/// </summary>
public sealed class CookieKeysStartup(IDataProtectionProvider protection, DatabaseConnector database) : IHostedLifecycleService
{
    public const string Purpose = "Varnicle.Teacher.CookieKeysStartup";

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        var protector = protection.CreateProtector(Purpose);
        if (database.Provider != DatabaseProvider.PostgreSQL)
        {
            _ = protector.Protect([1]);
            return;
        }

        await database.WriteAsync(async lease =>
        {
            await database.LockForMigrationAsync(lease, cancellationToken).ConfigureAwait(false);
            return protector.Protect([1]);
        }, cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
