/*
 * Runs the database commands in the test process through DatabaseCommand.RunAsync, against a
 * SQLite file that a GameServerHost fills over HTTP. StartAsync, RunAsync and ExecuteAsync are the
 * three ways to that file: as the server, as the command line and as raw SQL. They share the
 * temporary folder, where backups and set-aside copies land too, so a test can look there for what
 * a command left behind. A host is disposed before its database is restored or edited, and a new
 * one is then started on the same path to show by logins what the file holds.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Varnicle.Server.Hosting;
using Varnicle.Server.Operations;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Commands;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Operations;

/// <summary>
/// The server program's backup and restore commands on a real SQLite database: a backup taken while players sign up
/// holds every sign-up the server had acknowledged when it began, and a restore of it brings them all back.
/// </summary>
public sealed class BackupRestoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row starts with
    /// an empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("varnicle-backup-").FullName;

    /// <summary>
    /// Only a path: the file does not exist until a host has started on it, which the
    /// backup-of-no-database case relies on.
    /// </summary>
    private string Database => Path.Combine(folder, "varnicle.db");

    /// <summary>
    /// Built with the connection string builder, so that a temporary path with a space or semicolon
    /// is quoted properly. Pooling stays at its default here, unlike in ExecuteAsync.
    /// </summary>
    private string Settings => new SqliteConnectionStringBuilder { DataSource = Database }.ToString();

    public void Dispose()
    {
        // Commands and hosts run in this process, so pooled connections can still hold the files
        // open after use. They must be closed before the folder is deleted, or the deletion fails
        // on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_backup_during_sign_ups_and_its_restore_keep_every_acknowledged_sign_up()
    {
        string backup = Path.Combine(folder, "backups", "monday.db");
        Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
        // Each sign-up with when it was sent and when it was acknowledged: one acknowledged just after the
        // copy may have been written before its end, so only those sent after the copy must be missing.
        var acknowledged = new ConcurrentQueue<(string Name, long Sent, long At)>();
        // One clock serves the players and the test itself, so ticks taken on different threads
        // can be compared.
        var clock = Stopwatch.StartNew();
        long backupStarted;
        long backupEnded;
        (int Code, string Output, string Error) backedUp;

        await using (var host = await StartAsync())
        {
            using var stop = new CancellationTokenSource();
            // Eight loops sign up in parallel, each with its own client and a name prefix of its
            // own, such as b3, until stop is cancelled.
            var players = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
            {
                using var client = new GameClient(host.BaseAddress);
                while (!stop.IsCancellationRequested)
                {
                    string name = TestNames.Unique("b" + i);
                    // Taken before the request leaves, while the third value is taken after the
                    // reply. The server's write lies somewhere between the two.
                    long sent = clock.ElapsedTicks;
                    if (await client.SignUpAsync(name) == "User created!")
                    {
                        acknowledged.Enqueue((name, sent, clock.ElapsedTicks));
                    }
                }
            })).ToList();

            // Under way, with sign-ups landing while the copy runs.
            while (acknowledged.Count < 40)
            {
                await Task.Delay(20);
            }

            // Read before the command starts, and its counterpart after the command returns, so
            // the two marks enclose the whole copy. Moving either inside would put sign-ups on the
            // wrong side.
            backupStarted = clock.ElapsedTicks;
            backedUp = await RunAsync("backup", backup);
            backupEnded = clock.ElapsedTicks;
            // Keeps the players going until 20 acknowledged sign-ups were sent after the copy;
            // without this wait the list of names that must be missing could be empty.
            while (acknowledged.Count(a => a.Sent > backupEnded) < 20)
            {
                await Task.Delay(20);
            }

            // The token is looked at only between sign-ups, so each loop finishes the one it is
            // in. Waiting for the loops makes the queue final and brings up an exception from a
            // player before the host goes away.
            await stop.CancelAsync();
            await Task.WhenAll(players);
        }

        // Passes the command's error text as the message, so a failing run shows the reason and
        // not just a wrong code.
        Assert.True(backedUp.Code == 0, backedUp.Error);
        Assert.StartsWith($"Backed up {Database} to {backup} (schema version {SchemaMigrations.LatestVersion}, ", backedUp.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(backup + ".partial"));
        // Sign-ups that overlap the copy are in neither list. With a copy from tick 1000 to 2000,
        // one acknowledged at 990 must be kept and one sent at 2010 must be missing, but one sent
        // at 900 and acknowledged at 1100 may be either.
        var before = acknowledged.Where(a => a.At < backupStarted).Select(a => a.Name).ToList();
        var after = acknowledged.Where(a => a.Sent > backupEnded).Select(a => a.Name).ToList();
        Assert.NotEmpty(before);
        Assert.NotEmpty(after);

        // The server is stopped; the backup goes back in the database's place.
        var restored = await RunAsync("restore", backup);
        Assert.True(restored.Code == 0, restored.Error);
        Assert.Contains($"Restored {backup} into {Database}", restored.Output, StringComparison.Ordinal);
        // Exactly one set-aside copy of the replaced database is expected; its path is used again
        // below to open it.
        string kept = Assert.Single(Directory.GetFiles(folder, "varnicle.db.before-restore-*"));
        Assert.Contains(kept, restored.Output, StringComparison.Ordinal);

        await using (var host = await StartAsync())
        {
            using var client = new GameClient(host.BaseAddress);
            foreach (string name in before)
            {
                Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
            }

            // Sign-ups after the backup are not in it: the restore really put the backup in place.
            foreach (string name in after.Take(5))
            {
                // Five names are enough to show it, and they keep the number of failed logins
                // small.
                Assert.DoesNotContain("Success", await client.LoginAsync(name), StringComparison.Ordinal);
            }
        }

        // The database as it was before the restore still has them all.
        await using var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = kept, Pooling = false }.ToString());
        await old.OpenAsync();
        using var count = old.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players";
        // The counts can be equal only because the loops had ended and sign-ups are the one source
        // of players here. SQLite returns COUNT(*) as a 64-bit integer, hence the cast of the
        // queue's count.
        Assert.Equal((long)acknowledged.Count, (long)(await count.ExecuteScalarAsync())!);
    }

    public enum Bad
    {
        BackupOntoAnExistingFile,
        BackupOfNoDatabase,
        RestoreOfATextFile,
        RestoreOfAForeignDatabase,
        RestoreOfANewerServersBackup,
        RestoreOfNothing,
    }

    [Theory]
    [InlineData(Bad.BackupOntoAnExistingFile, "exists already; a backup never overwrites a file")]
    [InlineData(Bad.BackupOfNoDatabase, "There is no database at")]
    [InlineData(Bad.RestoreOfATextFile, "is not a SQLite database")]
    [InlineData(Bad.RestoreOfAForeignDatabase, "it is not a backup of the game's database.")]
    [InlineData(Bad.RestoreOfANewerServersBackup, "made by a newer server; this server knows versions up to")]
    [InlineData(Bad.RestoreOfNothing, "There is no backup at")]
    public async Task What_cannot_be_backed_up_or_restored_is_refused_with_a_reason_and_the_database_is_left_as_it_was(Bad bad, string reason)
    {
        // The one file argument of either command: the target of a backup, the source of a
        // restore. Where the switch below has no case for the value, the file stays absent.
        string file = Path.Combine(folder, "other.db");
        if (bad != Bad.BackupOfNoDatabase)
        {
            await using var host = await StartAsync();
            using var client = new GameClient(host.BaseAddress);
            Assert.Equal("User created!", await client.SignUpAsync("keeper"));
        }

        switch (bad)
        {
            case Bad.BackupOntoAnExistingFile:
                await File.WriteAllTextAsync(file, "last week's backup");
                break;
            case Bad.RestoreOfATextFile:
                // Plain text lacks the header that a SQLite file begins with.
                await File.WriteAllTextAsync(file, new string('x', 8192));
                break;
            case Bad.RestoreOfAForeignDatabase:
                // Opening the missing file creates it, so this is a sound SQLite database that
                // merely has none of the game's tables.
                await ExecuteAsync(file, "CREATE TABLE recipes (name TEXT)");
                break;
            case Bad.RestoreOfANewerServersBackup:
                // Starts from a real backup, so that the version row added next is the only thing
                // that can cause the refusal. If the latest version were 7, the file would claim
                // 8.
                Assert.Equal(0, (await RunAsync("backup", file)).Code);
                await ExecuteAsync(file, $"INSERT INTO schema_version (version) VALUES ({SchemaMigrations.LatestVersion + 1})");
                break;
        }

        byte[]? original = bad == Bad.BackupOntoAnExistingFile ? await File.ReadAllBytesAsync(file) : null;
        var result = await RunAsync(bad is Bad.BackupOntoAnExistingFile or Bad.BackupOfNoDatabase ? "backup" : "restore", file);
        Assert.Equal(1, result.Code);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.Empty(result.Output);
        // A refused restore must stop before it moves the current database aside.
        Assert.Empty(Directory.GetFiles(folder, "varnicle.db.before-restore-*"));
        if (original is not null)
        {
            Assert.Equal(original, await File.ReadAllBytesAsync(file));
        }

        if (bad != Bad.BackupOfNoDatabase)
        {
            await using var host = await StartAsync();
            using var client = new GameClient(host.BaseAddress);
            Assert.StartsWith("Success|", await client.LoginAsync("keeper"), StringComparison.Ordinal);
        }
        else
        {
            // A refused backup must not leave a new, empty database behind, as simply opening the
            // missing file with SQLite's default mode would.
            Assert.False(File.Exists(Database));
        }
    }

    [Fact]
    public async Task After_an_upgrade_an_older_server_refuses_the_database_with_a_message_and_leaves_it_alone()
    {
        await using (var host = await StartAsync())
        {
            using var client = new GameClient(host.BaseAddress);
            Assert.Equal("User created!", await client.SignUpAsync("keeper"));
        }

        // What a newer server's start leaves behind.
        await ExecuteAsync(Database, $"INSERT INTO schema_version (version) VALUES ({SchemaMigrations.LatestVersion + 1})");
        // Any exception type will do, since the check is on the text that StartupFault makes of
        // it.
        var refused = await Assert.ThrowsAnyAsync<Exception>(StartAsync);
        Assert.Contains($"made by a newer server; this server knows versions up to {SchemaMigrations.LatestVersion}", StartupFault.Describe(refused), StringComparison.Ordinal);

        // Taking the row out again lets this server start, and the login then shows that the
        // refused start left the player in place.
        await ExecuteAsync(Database, $"DELETE FROM schema_version WHERE version = {SchemaMigrations.LatestVersion + 1}");
        await using (var host = await StartAsync())
        {
            using var client = new GameClient(host.BaseAddress);
            Assert.StartsWith("Success|", await client.LoginAsync("keeper"), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("backup", "pg_dump --format=custom --file=/backups/varnicle.dump")]
    [InlineData("restore", "pg_restore --clean --if-exists")]
    public async Task On_PostgreSQL_the_commands_give_the_line_that_does_it(string verb, string line)
    {
        var console = Console(out var output, out var error);
        int code = await DatabaseCommand.RunAsync([verb, "/backups/varnicle.dump", "--Database:Provider", "PostgreSQL", "--Database:ConnectionString", "Host=127.0.0.1;Database=varnicle"], console, TimeProvider.System);
        // Code 2 sets this answer apart from the refusals above, which return 1.
        Assert.Equal(2, code);
        Assert.Contains(line, error.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// The test's clients connect from one machine, so the limits per address are set far above
    /// what eight busy sign-up loops and the later logins can reach.
    /// </summary>
    private Task<GameServerHost> StartAsync() => GameServerHost.StartAsync(new GameServerOptions
    {
        DatabasePath = Database,
        QuestionBankPath = TestBanks.Write(TestBanks.Standard),
        SignUpsPerAddress = 100_000,
        LoginFailuresPerAddress = 100_000,
        FreeLoginFailuresPerName = 1_000,
    });

    private async Task<(int Code, string Output, string Error)> RunAsync(string verb, string file)
    {
        var console = Console(out var output, out var error);
        int code = await DatabaseCommand.RunAsync([verb, file, "--Database:ConnectionString", Settings], console, TimeProvider.System);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Input is empty, so a command that tried to read an answer would meet the end of input at
    /// once instead of hanging the test.
    /// </summary>
    private static CommandConsole Console(out StringWriter output, out StringWriter error)
    {
        output = new StringWriter();
        error = new StringWriter();
        return new CommandConsole(new StringReader(string.Empty), output, error, null);
    }

    private static async Task ExecuteAsync(string database, string sql)
    {
        // Without pooling the file is released as soon as the connection is disposed, before a
        // server or a command opens it next.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        await connection.OpenAsync();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
