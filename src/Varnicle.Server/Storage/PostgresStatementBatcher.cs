using System.Data.Common;
using System.Threading.Channels;
using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>
/// Single-statement writes of many requests at once, sent to PostgreSQL together: a few senders each take every
/// statement waiting, send them as one batch (one round trip) that commits as one transaction (one wait for the log
/// to reach the disk), and hand each request its own row. While one batch commits the next ones gather, so the more
/// requests come at once, the larger the batches and the less each costs; a lone request goes out at once. A batch
/// that fails is sent again one statement at a time, so a statement that fails fails only its own request.
/// </summary>
public sealed class PostgresStatementBatcher : IAsyncDisposable
{
    /// <summary>Senders at once: while some wait for their commit, others gather and send the next batches.</summary>
    public const int Senders = 4;

    /// <summary>The most statements in one batch.</summary>
    public const int MaxBatch = 128;

    private readonly NpgsqlDataSource source;
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Task[] senders;

    public PostgresStatementBatcher(NpgsqlDataSource source)
    {
        this.source = source;
        senders = [.. Enumerable.Range(0, Senders).Select(_ => Task.Run(SendLoopAsync))];
    }

    /// <summary>The statements waiting to go out in a batch.</summary>
    public int Waiting => queue.Reader.Count;

    public async Task<T?> WriteAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken cancellationToken, (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(read);
        var pending = new Pending(sql, parameters, reader => read(reader));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(PostgresStatementBatcher));
        }

        // A request that gives up stops waiting; its statement may still be committed, as with any write under way.
        var row = await pending.Completion.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        return row is null ? default : (T)row;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(senders).ConfigureAwait(false);
    }

    private async Task SendLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            try
            {
                await SendAsync(batch).ConfigureAwait(false);
            }
            catch (Exception) when (batch.Count > 1)
            {
                // Nothing of the batch was kept: each goes again alone and meets its own outcome.
                foreach (var one in batch)
                {
                    await SendAloneAsync(one).ConfigureAwait(false);
                }
            }
            catch (Exception e)
            {
                batch[0].Completion.TrySetException(e);
            }
        }
    }

    private async Task SendAloneAsync(Pending one)
    {
        try
        {
            await SendAsync([one]).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            one.Completion.TrySetException(e);
        }
    }

    /// <summary>Sends the statements as one batch, which PostgreSQL runs as one transaction, and hands out the rows once it has committed.</summary>
    private async Task SendAsync(List<Pending> batch)
    {
        var rows = new object?[batch.Count];
        await using (var connection = await source.OpenConnectionAsync().ConfigureAwait(false))
        {
            await using var command = new NpgsqlBatch(connection);
            foreach (var pending in batch)
            {
                command.BatchCommands.Add(Statement(pending));
            }

            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            for (var i = 0; i < batch.Count; i++)
            {
                rows[i] = await reader.ReadAsync().ConfigureAwait(false) ? batch[i].Read(reader) : null;
                await reader.NextResultAsync().ConfigureAwait(false);
            }
        }

        // The reader has read to the end of the batch: it is committed.
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Completion.TrySetResult(rows[i]);
        }
    }

    /// <summary>The statement with its parameters, in PostgreSQL's positional form where it has one (<see cref="PositionalSql"/>).</summary>
    private static NpgsqlBatchCommand Statement(Pending pending)
    {
        if (PositionalSql.Of(pending.Sql) is not { } positional || positional.ValuesOf(pending.Parameters) is not { } values)
        {
            var named = new NpgsqlBatchCommand(pending.Sql);
            foreach (var (name, value) in pending.Parameters)
            {
                named.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
            }

            return named;
        }

        var statement = new NpgsqlBatchCommand(positional.Text);
        foreach (var value in values)
        {
            statement.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        }

        return statement;
    }

    private sealed record Pending(string Sql, (string Name, object? Value)[] Parameters, Func<DbDataReader, object?> Read)
    {
        public TaskCompletionSource<object?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
