using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Varnicle.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=NORMAL: a committed write is in the WAL file before its reply
/// goes out, so it survives the server process being killed; only a power cut may lose the last commits.
/// SQLite has one writer at a time, so writes go through one writer connection that commits
/// everything waiting in a single transaction (group commit); readers use other connections and are
/// not blocked by it. Connections are kept open with their statements prepared.
/// Readers are nearly always active under load, so a passive checkpoint never lets the WAL start
/// over; the writer therefore restarts it itself once it passes a size, and empties it when idle.
/// </summary>
public sealed class SqliteConnector : DatabaseConnector
{
    private const int MaxBatch = 256;
    private const int MaxIdleReaders = 128;

    /// <summary>
    /// Readers open at once. Each holds three descriptors (the file, the WAL and its index), so an unbounded number
    /// under a flood of requests would use up the process's descriptors; past this, a read waits for a reader.
    /// </summary>
    public const int MaxReaders = 48;

    // A read that waits this long goes ahead beyond the bound rather than wait for ever (a read that needs a second reader while holding one).
    private static readonly TimeSpan LongestReaderWait = TimeSpan.FromSeconds(5);

    private readonly SemaphoreSlim readerTurns = new(MaxReaders);
    // Often enough that the writer's own restart of the WAL finds next to nothing left to copy.
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(20);

    // A writer with nothing to do for this long empties the WAL.
    private static readonly TimeSpan IdleBeforeTruncate = TimeSpan.FromMilliseconds(500);

    // How long a restart may wait for readers to leave the WAL, and how long to leave it be when they do not.
    private const int RestartBusyMilliseconds = 200;
    private static readonly TimeSpan RetryRestartAfter = TimeSpan.FromMilliseconds(250);

    private readonly string connectionString;
    private readonly string walPath;
    private readonly long walLimitBytes;
    private readonly Channel<QueuedWrite> queue = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<SqliteLease> idleReaders = new();
    private readonly Task writer;
    private readonly Task checkpointer;
    private readonly CancellationTokenSource stopping = new();
    private int idleCount;
    private int lentCount;
    private int writesWaiting;
    private long commits;
    private int disposed;

    /// <summary>The WAL's size at which the writer starts it over; it stays near this under any load.</summary>
    public const long DefaultWalLimitBytes = 64 * 1024 * 1024;

    public SqliteConnector(string connectionString, long walLimitBytes = DefaultWalLimitBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(walLimitBytes, 0);
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            // This class keeps its own connections open, with their prepared statements.
            Pooling = false,
        };

        // The server writes to its database, and keeps it in a file: Mode=ReadWrite (the file must exist) is kept, others refused.
        if (builder.Mode is SqliteOpenMode.ReadOnly or SqliteOpenMode.Memory)
        {
            throw new ArgumentException(
                $"The SQLite connection string sets Mode={builder.Mode}, but the game server writes to its database file; leave Mode out, or set ReadWrite or ReadWriteCreate.",
                nameof(connectionString));
        }

        if (string.IsNullOrWhiteSpace(builder.DataSource))
        {
            throw new ArgumentException("The SQLite connection string names no Data Source file.", nameof(connectionString));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder) && builder.Mode == SqliteOpenMode.ReadWriteCreate)
        {
            Directory.CreateDirectory(folder);
        }

        this.connectionString = builder.ToString();
        DatabasePath = Path.GetFullPath(builder.DataSource);
        walPath = DatabasePath + "-wal";
        this.walLimitBytes = walLimitBytes;
        writer = Task.Run(WriteLoopAsync);
        checkpointer = Task.Run(CheckpointLoopAsync);
    }

    public override bool WritesTakeTurns => true;

    public override DatabaseProvider Provider => DatabaseProvider.Sqlite;

    public string DatabasePath { get; }

    // Readers (bounded), the writer and the checkpointer, three descriptors each.
    public override int MostDescriptors => (MaxReaders + 2) * 3;

    public override async ValueTask<DatabaseLease> OpenAsync(CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
        var counted = await readerTurns.WaitAsync(LongestReaderWait, cancellationToken).ConfigureAwait(false);
        try
        {
            if (idleReaders.TryDequeue(out var lease))
            {
                Interlocked.Decrement(ref idleCount);
                Interlocked.Increment(ref lentCount);
                lease.CountsAgainstReaders = counted;
                return lease;
            }

            var opened = Connect(GiveBackReader);
            opened.CountsAgainstReaders = counted;
            Interlocked.Increment(ref lentCount);
            return opened;
        }
        catch
        {
            if (counted)
            {
                readerTurns.Release();
            }

            throw;
        }
    }

    public override DatabasePoolUse? PoolUse => new(Volatile.Read(ref lentCount), Math.Max(0, Volatile.Read(ref idleCount)), Volatile.Read(ref writesWaiting));

    public override async Task<T> WriteAsync<T>(Func<DatabaseLease, Task<T>> work, CancellationToken cancellationToken, bool singleCommand = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        T result = default!;
        var write = new QueuedWrite(async lease => result = await work(lease).ConfigureAwait(false));
        Interlocked.Increment(ref writesWaiting);
        try
        {
            if (!queue.Writer.TryWrite(write))
            {
                throw new ObjectDisposedException(nameof(SqliteConnector));
            }

            await write.Completion.ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref writesWaiting);
        }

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
            // journal_size_limit: a WAL that starts over is cut back to the limit rather than kept at its largest.
            setup.CommandText = "PRAGMA busy_timeout=10000; PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; " +
                string.Create(CultureInfo.InvariantCulture, $"PRAGMA journal_size_limit={walLimitBytes};");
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
        Interlocked.Decrement(ref lentCount);
        if (lease.CountsAgainstReaders)
        {
            lease.CountsAgainstReaders = false;
            readerTurns.Release();
        }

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
        var committedSinceTruncate = false;
        var noRestartUntil = 0L;
        var retryAtBytes = 0L;
        try
        {
            while (true)
            {
                var waiting = await WaitForWritesAsync(lease, committedSinceTruncate).ConfigureAwait(false);
                if (waiting == false)
                {
                    break;
                }

                if (waiting is null)
                {
                    // Idle: the WAL holds only what is already in the database file, or soon will.
                    committedSinceTruncate = TryCheckpoint(lease!, "TRUNCATE") != CheckpointOutcome.Completed;
                    continue;
                }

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

                await CommitBatchAsync(lease, batch).ConfigureAwait(false);
                Interlocked.Increment(ref commits);
                committedSinceTruncate = true;
                // The checkpointer's turn ends within milliseconds, so after it the next commit tries again. After readers
                // stayed, the writer leaves the WAL be for a while, unless it grows by another limit's worth first.
                var walBytes = WalBytes();
                if (walBytes > walLimitBytes && (Stopwatch.GetTimestamp() >= noRestartUntil || walBytes > retryAtBytes)
                    && TryCheckpoint(lease, "RESTART") == CheckpointOutcome.ReadersStayed)
                {
                    noRestartUntil = Stopwatch.GetTimestamp() + (long)(RetryRestartAfter.TotalSeconds * Stopwatch.Frequency);
                    retryAtBytes = walBytes + walLimitBytes;
                }
            }
        }
        finally
        {
            lease?.Close();
        }
    }

    /// <summary>True when writes are waiting, false when the queue is closed, null when the writer has been idle a while after writing.</summary>
    private async Task<bool?> WaitForWritesAsync(SqliteLease? lease, bool committedSinceTruncate)
    {
        if (lease is null || !committedSinceTruncate || queue.Reader.TryPeek(out _))
        {
            return await queue.Reader.WaitToReadAsync().ConfigureAwait(false);
        }

        using var idle = new CancellationTokenSource(IdleBeforeTruncate);
        try
        {
            return await queue.Reader.WaitToReadAsync(idle.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested)
        {
            return null;
        }
    }

    private async Task CommitBatchAsync(SqliteLease lease, List<QueuedWrite> batch)
    {
        if (await TryCommitAsync(lease, batch).ConfigureAwait(false) is not { } failure)
        {
            return;
        }

        if (batch.Count == 1)
        {
            batch[0].Fail(failure);
            return;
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

    /// <summary>
    /// A checkpoint on the writer's own connection, between its transactions, so it never waits for a writer.
    /// RESTART and TRUNCATE wait for readers to leave the WAL (reads take well under a millisecond), but only
    /// briefly: a reader that stays longer makes it give up, and the WAL is left longer for now.
    /// </summary>
    private static CheckpointOutcome TryCheckpoint(SqliteLease lease, string mode)
    {
        var connection = (SqliteConnection)lease.Connection;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout={RestartBusyMilliseconds}");
            command.ExecuteNonQuery();
            try
            {
                // Its row: busy (1 when it could not finish), frames in the WAL, frames copied; -1 frames
                // when it did not start because the checkpointer was copying (that lock is never waited for).
                command.CommandText = $"PRAGMA wal_checkpoint({mode})";
                using var reader = command.ExecuteReader();
                if (!reader.Read())
                {
                    return CheckpointOutcome.ReadersStayed;
                }

                return reader.GetInt64(0) == 0 ? CheckpointOutcome.Completed
                    : reader.GetInt64(1) < 0 ? CheckpointOutcome.CheckpointerBusy
                    : CheckpointOutcome.ReadersStayed;
            }
            finally
            {
                command.CommandText = "PRAGMA busy_timeout=10000";
                command.ExecuteNonQuery();
            }
        }
#pragma warning disable CA1031 // A failed checkpoint only leaves the WAL longer; it is tried again later.
        catch (Exception)
#pragma warning restore CA1031
        {
            return CheckpointOutcome.ReadersStayed;
        }
    }

    private long WalBytes()
    {
        try
        {
            var file = new FileInfo(walPath);
            return file.Exists ? file.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Copies committed pages from the WAL into the database file while writes go on, beside the writer rather than in it.
    /// PASSIVE never waits for readers or the writer; starting the WAL over is left to the writer.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        SqliteLease? lease = null;
        var copiedUpTo = 0L;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                var committed = Interlocked.Read(ref commits);
                if (committed != copiedUpTo)
                {
                    copiedUpTo = committed;
                    Checkpoint(ref lease, "PASSIVE");
                }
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
