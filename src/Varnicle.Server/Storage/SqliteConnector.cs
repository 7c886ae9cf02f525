using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Varnicle.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=NORMAL: a committed write is in the WAL file before its reply
/// goes out, so it survives the server process being killed; only a power cut may lose the last commits.
/// SQLite has one writer at a time, so writes go through one writer connection that commits
/// everything waiting in a single transaction (group commit); readers use other connections and are
/// not blocked by it. Connections are kept open with their statements prepared.
/// </summary>
public sealed class SqliteConnector : DatabaseConnector
{
    private const int MaxBatch = 256;
    private const int MaxIdleReaders = 128;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private readonly string connectionString;
    private readonly Channel<QueuedWrite> queue = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<SqliteLease> idleReaders = new();
    private readonly Task writer;
    private readonly Task checkpointer;
    private readonly CancellationTokenSource stopping = new();
    private int idleCount;
    private int disposed;

    public SqliteConnector(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            // This class keeps its own connections open, with their prepared statements.
            Pooling = false,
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
        writer = Task.Run(WriteLoopAsync);
        checkpointer = Task.Run(CheckpointLoopAsync);
    }

    public override bool WritesTakeTurns => true;

    public override DatabaseProvider Provider => DatabaseProvider.Sqlite;

    public string DatabasePath { get; }

    public override ValueTask<DatabaseLease> OpenAsync(CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
        if (idleReaders.TryDequeue(out var lease))
        {
            Interlocked.Decrement(ref idleCount);
            return ValueTask.FromResult<DatabaseLease>(lease);
        }

        return ValueTask.FromResult<DatabaseLease>(Connect(GiveBackReader));
    }

    public override async Task<T> WriteAsync<T>(Func<DatabaseLease, Task<T>> work, CancellationToken cancellationToken, bool singleCommand = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        T result = default!;
        var write = new QueuedWrite(async lease => result = await work(lease).ConfigureAwait(false));
        if (!queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteConnector));
        }

        await write.Completion.ConfigureAwait(false);
        return result;
    }

    public override Task LockForMigrationAsync(DatabaseLease lease, CancellationToken cancellationToken)
    {
        // The writer's BEGIN IMMEDIATE already holds the file's write lock.
        return Task.CompletedTask;
    }

    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        queue.Writer.TryComplete();
        await writer.ConfigureAwait(false);
        await stopping.CancelAsync().ConfigureAwait(false);
        await checkpointer.ConfigureAwait(false);
        stopping.Dispose();
        while (idleReaders.TryDequeue(out var lease))
        {
            lease.Close();
        }
    }

    private SqliteLease Connect(Action<SqliteLease> giveBack)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            // busy_timeout covers a second process on the same file; within this one the writer queue does.
            // No checkpoint on commit: copying the WAL back and syncing the file would stall the writer; the checkpointer does it.
            setup.CommandText = "PRAGMA busy_timeout=10000; PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;";
            setup.ExecuteNonQuery();
            return new SqliteLease(connection, giveBack);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void GiveBackReader(SqliteLease lease)
    {
        if (Volatile.Read(ref disposed) == 0 && Interlocked.Increment(ref idleCount) <= MaxIdleReaders)
        {
            idleReaders.Enqueue(lease);
            return;
        }

        Interlocked.Decrement(ref idleCount);
        lease.Close();
    }

    private async Task WriteLoopAsync()
    {
        SqliteLease? lease = null;
        var batch = new List<QueuedWrite>(MaxBatch);
        try
        {
            while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write))
                {
                    batch.Add(write);
                }

                lease ??= TryConnectWriter(batch);
                if (lease is null)
                {
                    continue;
                }

                if (await TryCommitAsync(lease, batch).ConfigureAwait(false) is not { } failure)
                {
                    continue;
                }

                if (batch.Count == 1)
                {
                    batch[0].Fail(failure);
                    continue;
                }

                // Something in the batch failed and nothing of it was kept: run each write alone,
                // so that a fault fails only its own request.
                foreach (var write in batch)
                {
                    if (await TryCommitAsync(lease, [write]).ConfigureAwait(false) is { } own)
                    {
                        write.Fail(own);
                    }
                }
            }
        }
        finally
        {
            lease?.Close();
        }
    }

    /// <summary>
    /// Copies committed pages from the WAL into the database file now and then, beside the writer rather than in it.
    /// PASSIVE never waits for readers or the writer; once the WAL is fully copied, the next write starts it afresh.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        SqliteLease? lease = null;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                Checkpoint(ref lease, "PASSIVE");
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: a last full checkpoint empties the WAL.
        }

        Checkpoint(ref lease, "TRUNCATE");
        lease?.Close();
    }

    private void Checkpoint(ref SqliteLease? lease, string mode)
    {
        try
        {
            lease ??= Connect(_ => { });
            using var command = ((SqliteConnection)lease.Connection).CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode})";
            command.ExecuteNonQuery();
        }
#pragma warning disable CA1031 // A failed checkpoint only leaves the WAL longer; the next one tries again.
        catch (Exception)
#pragma warning restore CA1031
        {
            lease?.Close();
            lease = null;
        }
    }

    private SqliteLease? TryConnectWriter(List<QueuedWrite> batch)
    {
        try
        {
            return Connect(_ => { });
        }
#pragma warning disable CA1031 // The writer must survive any fault; the fault goes to the requests waiting for it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            foreach (var write in batch)
            {
                write.Fail(e);
            }

            return null;
        }
    }

    /// <summary>Runs the writes in one transaction; on success completes them all, on failure rolls back and returns the fault.</summary>
    private static async Task<Exception?> TryCommitAsync(SqliteLease lease, IReadOnlyList<QueuedWrite> writes)
    {
        var connection = (SqliteConnection)lease.Connection;
        try
        {
            // Not deferred: BEGIN IMMEDIATE takes the write lock up front, so no read-to-write upgrade can fail half-way.
            await using var transaction = connection.BeginTransaction(deferred: false);
            lease.Transaction = transaction;
            try
            {
                foreach (var write in writes)
                {
                    await write.RunAsync(lease).ConfigureAwait(false);
                }

                await transaction.CommitAsync().ConfigureAwait(false);
            }
            finally
            {
                lease.Transaction = null;
            }
        }
#pragma warning disable CA1031 // The writer must survive any fault; the fault goes to the request that caused it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return e;
        }

        foreach (var write in writes)
        {
            write.Complete();
        }

        return null;
    }
}
