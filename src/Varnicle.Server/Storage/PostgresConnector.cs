using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>
/// PostgreSQL through two pooled Npgsql data sources. Reads are multiplexed: the commands of many requests at
/// once share a few connections and go out together, which saves the database most of its per-connection work.
/// Writes keep a connection each, since a commit waits for the log to reach the disk and would hold up every
/// command queued behind it on a shared connection; single-statement writes of many requests go out and commit
/// together (<see cref="PostgresStatementBatcher"/>).
/// </summary>
public sealed class PostgresConnector : DatabaseConnector
{
    // Any fixed number works; it only has to be the same for every Varnicle server.
    private const long MigrationLockKey = 0x5661726e69636c65; // "Varnicle"

    private readonly NpgsqlDataSource readSource;
    private readonly NpgsqlDataSource writeSource;
    private readonly PostgresStatementBatcher batcher;
    private readonly NpgsqlPoolGauge pools;
    private readonly PlayerCache cache = new();
    private readonly PlayerChangeListener listener;

    public PostgresConnector(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // Every script runs the same few statements; preparing them once per connection saves a parse per request.
            builder.MaxAutoPrepare = 64;
        }

        // The server sets no session state on its connections, so resetting one on its way back to the pool
        // (several statements on the server for every request) buys nothing.
        builder.NoResetOnClose = true;

        // A connection string that says whether to multiplex is followed for reads; writes never multiplex.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        var reads = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Multiplexing = given.ContainsKey("Multiplexing") ? builder.Multiplexing : true };
        var writes = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Multiplexing = false };
        MostDescriptors = reads.MaxPoolSize + writes.MaxPoolSize + 1;
        // Named for the metrics, uniquely, since several servers may run in one process.
        var name = "varnicle-" + Guid.NewGuid().ToString("N")[..8];
        readSource = new NpgsqlDataSourceBuilder(reads.ConnectionString) { Name = name + "-reads" }.Build();
        writeSource = new NpgsqlDataSourceBuilder(writes.ConnectionString) { Name = name + "-writes" }.Build();
        pools = new NpgsqlPoolGauge([name + "-reads", name + "-writes"]);
        batcher = new PostgresStatementBatcher(writeSource);
        listener = new PlayerChangeListener(writes.ConnectionString, cache);
    }

    public override PlayerCache PlayerCache => cache;

    public override Task StartListeningAsync(CancellationToken cancellationToken) => listener.StartAsync(cancellationToken);

    public override string AnnounceStatement => PlayerChangeListener.AnnounceStatement;

    public override string Announcement(string playerKey, bool progress = false) => listener.Announcement(playerKey, progress);

    public override bool WritesTakeTurns => false;

    // A socket per connection, in each of the two pools, and the one that listens for other servers' changes.
    public override int MostDescriptors { get; }

    public override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;

    /// <summary>Both pools' connections, as Npgsql counts them; the writes waiting are those queued for a batch, and the connection requests waiting for a connection.</summary>
    public override DatabasePoolUse? PoolUse
    {
        get
        {
            var (inUse, idle, max, waiting) = pools.Read();
            return new DatabasePoolUse(inUse, idle, batcher.Waiting, max, waiting);
        }
    }

    public override async ValueTask<DatabaseLease> OpenAsync(CancellationToken cancellationToken)
    {
        return new PostgresLease(await readSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false));
    }

    public override async Task<T> WriteAsync<T>(Func<DatabaseLease, Task<T>> work, CancellationToken cancellationToken, bool singleCommand = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var lease = new PostgresLease(await writeSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false));
        if (singleCommand)
        {
            // One command (even of several statements) runs in one implicit transaction: no BEGIN and COMMIT round trips.
            return await work(lease).ConfigureAwait(false);
        }

        await using var transaction = await lease.Connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        lease.Transaction = transaction;
        var result = await work(lease).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return result;
    }

    public override Task<T?> WriteStatementAsync<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, CancellationToken cancellationToken,
        params (string Name, object? Value)[] parameters) where T : default =>
        batcher.WriteAsync(sql, read, cancellationToken, parameters);

    public override async Task LockForMigrationAsync(DatabaseLease lease, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(lease);
        // Released with the transaction.
        await lease.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", cancellationToken, ("@key", MigrationLockKey)).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        await listener.DisposeAsync().ConfigureAwait(false);
        await batcher.DisposeAsync().ConfigureAwait(false);
        pools.Dispose();
        await readSource.DisposeAsync().ConfigureAwait(false);
        await writeSource.DisposeAsync().ConfigureAwait(false);
    }
}
