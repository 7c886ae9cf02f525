/*
 * Runs the SQLite connector against a real file and checks what its write queue promises: failures
 * stay separate, finished writes can be read, the write-ahead log stays small, and closing is
 * final. Most tests open the database through OpenAsync, which also creates table t. ReadAllAsync
 * looks at the file through a connection of its own, so it does not rely on the connector under
 * test. Dispose removes the folder after each test.
 */
using Microsoft.Data.Sqlite;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Storage;

/// <summary>The SQLite writer commits waiting writes together; each write still succeeds or fails on its own.</summary>
public sealed class SqliteConnectorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own folder
    /// and database file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-connector-" + Guid.NewGuid().ToString("N"));

    private string DatabasePath => Path.Combine(folder, "w.db");

    [Fact]
    public async Task A_failing_write_among_many_at_once_fails_alone_and_leaves_nothing_behind()
    {
        await using var database = await OpenAsync();

        // Task.Run puts the writes on the thread pool and ToList starts all 200 at once, so many
        // can be waiting together.
        var writes = Enumerable.Range(0, 200).Select(i => Task.Run(() => database.WriteAsync(async lease =>
        {
            await lease.ExecuteAsync("INSERT INTO t (n) VALUES (@n)", default, ("@n", (long)i));
            if (i == 77)
            {
                // The throw comes after the insert, so row 77 is absent at the end only if its own
                // insert was undone while the others were kept.
                throw new InvalidOperationException("write 77 fails after its insert");
            }

            return i;
        }, default))).ToList();
        var outcome = await Task.WhenAll(writes.Select(async w =>
        {
            try
            {
                return await w;
            }
            catch (InvalidOperationException)
            {
                // Successful writes return their number, 0 or higher, so -1 can only mean a
                // failure, and WhenAll keeps the results in order.
                return -1;
            }
        }));

        Assert.Equal(199, outcome.Count(n => n >= 0));
        Assert.Equal(-1, outcome[77]);
        Assert.Equal(Enumerable.Range(0, 200).Where(n => n != 77).Select(n => (long)n), await ReadAllAsync());
    }

    [Fact]
    public async Task A_write_is_visible_to_readers_as_soon_as_it_has_returned()
    {
        await using var database = await OpenAsync();

        for (var i = 0; i < 20; i++)
        {
            await database.WriteAsync(lease => lease.ExecuteAsync("INSERT INTO t (n) VALUES (@n)", default, ("@n", (long)i)), default, singleCommand: true);
            // A reader opened after each write must count i + 1 rows at once; one write that
            // returned before its commit could be seen would make the count fall short.
            await using var reader = await database.OpenAsync(default);
            Assert.Equal(i + 1L, await reader.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM t", default));
        }
    }

    [Fact]
    public async Task Closing_copies_the_write_ahead_log_into_the_database_file()
    {
        // The inner block closes the connector before the log is measured; the check is about what
        // closing leaves behind.
        await using (var database = await OpenAsync())
        {
            await Task.WhenAll(Enumerable.Range(0, 500).Select(i =>
                database.WriteAsync(lease => lease.ExecuteAsync("INSERT INTO t (n) VALUES (@n)", default, ("@n", (long)i)), default, singleCommand: true)));
        }

        var wal = new FileInfo(DatabasePath + "-wal");
        // SQLite may delete the log file when the last connection closes, so a missing file counts
        // as empty.
        Assert.Equal(0L, wal.Exists ? wal.Length : 0L);
        Assert.Equal(500, (await ReadAllAsync()).Count);
    }

    [Fact]
    public async Task The_write_ahead_log_stays_bounded_while_readers_never_stop_and_empties_once_writes_pause()
    {
        const long limit = 1024 * 1024;
        await using var database = new SqliteConnector("Data Source=" + DatabasePath, walLimitBytes: limit);
        await database.WriteAsync(lease => lease.ExecuteAsync("CREATE TABLE blobs (b BLOB NOT NULL)", default), default);
        var wal = new FileInfo(DatabasePath + "-wal");
        using var stop = new CancellationTokenSource();

        // Readers always in the middle of a read are what kept the log from ever starting over.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await using var reader = await database.OpenAsync(default);
                await reader.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM blobs", default);
            }
        })).ToList();

        // About 40 MB of pages written in bursts: several times what the log may hold.
        var largest = 0L;
        // Each row is 64 KiB: a burst of 8 adds 512 KiB, half the limit, and 80 bursts make 40
        // MiB.
        var row = new byte[64 * 1024];
        for (var burst = 0; burst < 80; burst++)
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
                database.WriteAsync(lease => lease.ExecuteAsync("INSERT INTO blobs (b) VALUES (@b)", default, ("@b", row)), default, singleCommand: true)));
            // FileInfo keeps the values it read first, so without a refresh the size would not
            // follow the file.
            wal.Refresh();
            largest = Math.Max(largest, wal.Exists ? wal.Length : 0);
        }

        await stop.CancelAsync();
        // Waiting for the readers ends their last reads before the log is expected to empty, and
        // brings up any error they met.
        await Task.WhenAll(readers);
        // Well under the 40 MB written, with room for a busy machine holding up a reader now and then.
        Assert.InRange(largest, 1, 16 * limit);

        // Once the writer is idle the log is emptied.
        for (var waited = 0; waited < 100 && wal.Length > 0; waited++)
        {
            // Emptying happens some time after the last write, so the test polls, for about 5
            // seconds at most (100 waits of 50 ms).
            await Task.Delay(50);
            wal.Refresh();
        }

        Assert.Equal(0, wal.Length);
    }

    [Fact]
    public async Task Writes_after_closing_are_refused()
    {
        var database = await OpenAsync();
        await database.DisposeAsync();

        await Assert.ThrowsAsync<ObjectDisposedException>(() => database.WriteAsync(lease => lease.ExecuteAsync("DELETE FROM t", default), default));
    }

    private async Task<DatabaseConnector> OpenAsync()
    {
        var database = DatabaseConnector.Create(DatabaseProvider.Sqlite, "Data Source=" + DatabasePath);
        // IF NOT EXISTS lets the same file be opened again without an error.
        await database.WriteAsync(lease => lease.ExecuteAsync("CREATE TABLE IF NOT EXISTS t (n BIGINT NOT NULL)", default), default);
        return database;
    }

    private async Task<List<long>> ReadAllAsync()
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and block deleting the folder on Windows.
        await using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = new SqliteCommand("SELECT n FROM t ORDER BY n", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var values = new List<long>();
        while (await reader.ReadAsync())
        {
            values.Add(reader.GetInt64(0));
        }

        return values;
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
