using System.Data.Common;

namespace Varnicle.Server.Storage;

/// <summary>
/// Opens connections and runs write transactions for one database. The SQL itself is the same for
/// every provider; only connecting, write ordering and the migration lock differ.
/// </summary>
public abstract class DatabaseConnector : IAsyncDisposable
{
    public abstract DatabaseProvider Provider { get; }

    /// <summary>Opens a pooled connection for reads or single-statement writes.</summary>
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Runs <paramref name="work"/> in one transaction and commits it; nothing is kept if it throws.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>Makes schema upgrades by two servers starting at once run one after the other.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    public static DatabaseConnector Create(DatabaseProvider provider, string connectionString) => provider switch
    {
        DatabaseProvider.Sqlite => new SqliteConnector(connectionString),
        DatabaseProvider.PostgreSQL => new PostgresConnector(connectionString),
        _ => throw new ArgumentOutOfRangeException(nameof(provider), provider, "Unknown database provider."),
    };
}
