using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Varnicle.Server.Storage;

/// <summary>
/// SQLite in WAL mode. synchronous=NORMAL: a committed write is in the WAL before the reply goes out,
/// so it survives the server process being killed; only a power cut may lose the last commits.
/// </summary>
public sealed class SqliteConnector : DatabaseConnector
{
    private readonly string connectionString;

    // SQLite has one writer at a time; queueing writers here avoids busy-retry sleeps under load.
    // busy_timeout still covers a second process on the same file.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    // Pooled connections keep their settings, so each native connection is set up once.
    private readonly ConditionalWeakTable<object, object> preparedHandles = [];

    public SqliteConnector(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        };
        if (string.IsNullOrWhiteSpace(builder.DataSource))
        {
            throw new ArgumentException("The SQLite connection string names no Data Source file.", nameof(connectionString));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        this.connectionString = builder.ToString();
        DatabasePath = Path.GetFullPath(builder.DataSource);
    }

    public override DatabaseProvider Provider => DatabaseProvider.Sqlite;

    public string DatabasePath { get; }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            var handle = connection.Handle!;
            if (!preparedHandles.TryGetValue(handle, out _))
            {
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                preparedHandles.AddOrUpdate(handle, handle);
            }

            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(work);
        await writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(cancellationToken).ConfigureAwait(false);
            // Not deferred: BEGIN IMMEDIATE takes the write lock up front, so no read-to-write upgrade can fail half-way.
            await using var transaction = connection.BeginTransaction(deferred: false);
            var result = await work(connection, transaction).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        // BEGIN IMMEDIATE already holds the file's write lock.
        return Task.CompletedTask;
    }

    public override ValueTask DisposeAsync()
    {
        writeGate.Dispose();
        // Closing the pooled connections checkpoints the WAL; other servers in this process keep theirs.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
