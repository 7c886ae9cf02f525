namespace Varnicle.Server.Storage;

/// <summary>
/// Lends connections and runs writes for one database. The SQL itself is the same for every
/// provider; only connecting, how writes are committed and the migration lock differ.
/// </summary>
public abstract class DatabaseConnector : IAsyncDisposable
{
    public abstract DatabaseProvider Provider { get; }

    /// <summary>
    /// True when writes wait their turn for one writer (SQLite): work done inside a write then delays
    /// every other write, so checks that only read are better made before, on a reader.
    /// </summary>
    public abstract bool WritesTakeTurns { get; }

    /// <summary>Lends a connection for reading.</summary>
    public abstract ValueTask<DatabaseLease> OpenAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction and returns once it is committed; nothing of it is kept if it throws.
    /// Set <paramref name="singleCommand"/> when the work is one command, which the database runs atomically by itself.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DatabaseLease, Task<T>> work, CancellationToken cancellationToken, bool singleCommand = false);

    /// <summary>
    /// Runs one statement that changes rows and returns at most one row, read by <paramref name="read"/> (default when
    /// it returns none), and returns once it is committed. Such statements of many requests may be sent and committed
    /// together; one that fails is then run again alone, so it fails only its own request.
    /// </summary>
    public virtual Task<T?> WriteStatementAsync<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, CancellationToken cancellationToken,
        params (string Name, object? Value)[] parameters) =>
        WriteAsync(lease => lease.QueryFirstAsync(sql, read, cancellationToken, parameters), cancellationToken, singleCommand: true);

    /// <summary>Makes schema upgrades by two servers starting at once run one after the other.</summary>
    public abstract Task LockForMigrationAsync(DatabaseLease lease, CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    /// <summary>The connections lent out now, those kept idle, and the writes waiting for the writer, for the metrics; null where not measured.</summary>
    public virtual DatabasePoolUse? PoolUse => null;

    /// <summary>
    /// What getquestion reads, kept in memory, where every server sharing the database hears of every change to it
    /// (PostgreSQL); null where servers cannot hear of each other's changes (SQLite), and reads always go to the database.
    /// </summary>
    public virtual PlayerCache? PlayerCache => null;

    /// <summary>
    /// Starts listening for other servers' changes (a server does at start; programs that never read the
    /// <see cref="PlayerCache"/>, such as the teacher's commands, open no connection for it); returns once the first
    /// attempt has succeeded or failed. Until it succeeds, the cache is not used.
    /// </summary>
    public virtual Task StartListeningAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// The statement (parameter @Announce) that tells every server of a change to a player's sessions or progress, run in
    /// the changing transaction; null where there is no <see cref="PlayerCache"/>.
    /// </summary>
    public virtual string? AnnounceStatement => null;

    /// <summary>The @Announce text for a change to the player's sessions or (<paramref name="progress"/>) progress.</summary>
    public virtual string Announcement(string playerKey, bool progress = false) => string.Empty;

    /// <summary>The most file descriptors this connector's connections hold at once (files or sockets), for the connection cap's reserve.</summary>
    public abstract int MostDescriptors { get; }

    public static DatabaseConnector Create(DatabaseProvider provider, string connectionString) => provider switch
    {
        DatabaseProvider.Sqlite => new SqliteConnector(connectionString),
        DatabaseProvider.PostgreSQL => new PostgresConnector(connectionString),
        _ => throw new ArgumentOutOfRangeException(nameof(provider), provider, "Unknown database provider."),
    };
}
