using System.Data.Common;
using Dapper;
using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>PostgreSQL through one pooled Npgsql data source.</summary>
public sealed class PostgresConnector : DatabaseConnector
{
    // Any fixed number works; it only has to be the same for every Varnicle server.
    private const long MigrationLockKey = 0x5661726e69636c65; // "Varnicle"

    private readonly NpgsqlDataSource dataSource;

    public PostgresConnector(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // Every script runs the same few statements; preparing them once per connection saves a parse per request.
            builder.MaxAutoPrepare = 32;
        }

        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        return await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var result = await work(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return result;
    }

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        // Released with the transaction.
        await connection.ExecuteAsync(new CommandDefinition(
            "SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLockKey }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        await dataSource.DisposeAsync().ConfigureAwait(false);
    }
}
