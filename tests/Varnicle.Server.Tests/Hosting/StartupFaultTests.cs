/*
 * Runs the real server program as a child process with settings it cannot use, and checks that it
 * exits with code 1 after printing a single line that starts with the expected reason. Database
 * tests go through ExpectRefusalAsync, which turns a provider and connection string into
 * command-line settings for ExpectSettingRefusalAsync; the trusted proxy tests call the latter
 * directly. Files the tests make go into a folder per test instance, which Dispose deletes.
 */
using System.Diagnostics;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>A database setting the program cannot use ends the start with one clear line and exit code 1, before it listens.</summary>
public sealed class StartupFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own, even in parallel runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-start-" + Guid.NewGuid().ToString("N"));

    public StartupFaultTests()
    {
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The third value is only the start of the message after "The game server cannot start: ", so
    /// texts that go on with details still match. Timeout=3 keeps the connection attempt well
    /// inside the 60 seconds the helper waits.
    /// </summary>
    [Theory]
    [InlineData("Sqlite", "Data Source=/proc/varnicle/cannot/be/made.db", "The database file or its folder cannot be used: ")]
    [InlineData("Sqlite", "Data Source=x.db;Colour=blue", "The database cannot be used: Connection string keyword 'colour' is not supported.")]
    [InlineData("Sqlite", "Data Source=x.db;Mode=ReadOnly", "The database cannot be used: The SQLite connection string sets Mode=ReadOnly, but the game server writes to its database file")]
    [InlineData("Sqlite", "Data Source=x.db;Mode=Memory", "The database cannot be used: The SQLite connection string sets Mode=Memory, but the game server writes to its database file")]
    [InlineData("Sqlite", "Data Source=/tmp/varnicle-never-made/x.db;Mode=ReadWrite", "The database cannot be used: SQLite Error 14: 'unable to open database file'.")]
    [InlineData("PostgreSQL", "Host=127.0.0.1;Port=1;Username=nobody;Timeout=3", "The database cannot be used: Failed to connect to 127.0.0.1:1")]
    [InlineData("PostgreSQL", "Hots=db.school.example", "The database cannot be used: Couldn't set hots")]
    public async Task A_database_setting_that_cannot_work_is_named_in_one_line(string provider, string connectionString, string expected)
    {
        await ExpectRefusalAsync(provider, connectionString, expected);
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_is_refused()
    {
        var path = Path.Combine(folder, "notes.db");
        // The file must have content: SQLite takes an empty file for a new, empty database and
        // would not report error 26.
        await File.WriteAllTextAsync(path, new string('x', 4096));

        await ExpectRefusalAsync("Sqlite", $"Data Source={path}", "The database cannot be used: SQLite Error 26: 'file is not a database'.");
        // The refusal must also leave the user's file as it was.
        Assert.Equal(new string('x', 4096), await File.ReadAllTextAsync(path));
    }

    [Fact]
    public async Task A_database_file_that_cannot_be_written_is_refused_at_start_rather_than_at_every_login()
    {
        var path = Path.Combine(folder, "readonly.db");
        // Starting and disposing a server first leaves a working database at the path, so the
        // refusal below comes from writing to it and not from creating it.
        await using (var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path }))
        {
        }

        // Pooled connections can keep the file open after the server is disposed; they are closed
        // before its mode changes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        MakeReadOnly(path, true);
        try
        {
            await ExpectRefusalAsync("Sqlite", $"Data Source={path}", "The database cannot be used: SQLite Error 8: 'attempt to write a readonly database'.");
        }
        finally
        {
            // Without this, Dispose could not delete an immutable file, and the folder would stay
            // behind.
            MakeReadOnly(path, false);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static Task ExpectRefusalAsync(string provider, string connectionString, string expected) =>
        ExpectSettingRefusalAsync(["--Database:Provider", provider, "--Database:ConnectionString", connectionString], expected);

    internal static async Task ExpectSettingRefusalAsync(string[] settings, string expected)
    {
        // The question bank is valid, so the setting under test is what stops the start.
        var bank = TestBanks.Write(TestBanks.Standard);
        try
        {
            await using var program = ChildServer.Run(["--urls", "http://127.0.0.1:0", "--QuestionBank:Path", bank, .. settings]);

            // A program that starts after all runs into the 60-second limit, which throws, and the
            // disposal of program then kills it.
            Assert.Equal(1, await program.WaitForExitAsync(TimeSpan.FromSeconds(60)));
            // Output holds both standard output and standard error, so a stack trace or an extra
            // log line on either one fails the test.
            var line = Assert.Single(program.Output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("The game server cannot start: " + expected, line, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bank);
        }
    }

    // Root may write any file whatever its mode, so for root the file is made immutable instead.
    private static void MakeReadOnly(string path, bool readOnly)
    {
        if (Environment.UserName == "root")
        {
            using var chattr = Process.Start("chattr", [readOnly ? "+i" : "-i", path]);
            chattr.WaitForExit();
            // A file system that does not support the flag fails here, not later with a misleading
            // message.
            Assert.Equal(0, chattr.ExitCode);
        }
        else
        {
            File.SetAttributes(path, readOnly ? FileAttributes.ReadOnly : FileAttributes.Normal);
        }
    }

    public sealed class OnPostgreSQL : IPostgresTests
    {
        [ProviderFact]
        public async Task A_database_account_that_cannot_write_is_refused_at_start()
        {
            var (connectionString, schema) = await PostgresTestDatabase.CreateSchemaAsync();
            try
            {
                // The option makes the session's transactions read-only by default, so a write
                // fails with SQLSTATE 25006 without a second database account.
                await ExpectRefusalAsync("PostgreSQL", connectionString + ";Options=-c default_transaction_read_only=on",
                    "The database cannot be used: 25006: cannot execute");
            }
            finally
            {
                await PostgresTestDatabase.DropSchemaAsync(schema);
            }
        }
    }
}
