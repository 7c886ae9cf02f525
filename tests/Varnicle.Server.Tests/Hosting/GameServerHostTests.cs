/*
 * Starts the game server inside the test process through GameServerHost.StartAsync and checks what
 * a caller can observe: address, database file, served questions, log lines and the exceptions
 * that stop a start. xUnit builds a new instance of the class for each test, so no two tests share
 * a folder. Some tests prepare files in that folder before the start, others open the SQLite file
 * with a connection of their own afterwards. Hosts held by await using are closed before Dispose
 * deletes the folder.
 */
using System.Net.Sockets;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>The in-process host the game uses: loopback, a free port, a SQLite file, the shipped bank, a quiet log.</summary>
public sealed class GameServerHostTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder, so a test that writes a file before starting a
    /// host has to call Directory.CreateDirectory first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "varnicle-host-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_host_listens_on_loopback_and_stops_when_disposed()
    {
        // Not held by await using, because the test disposes the server itself and then looks at
        // the port it has left.
        var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "a.db") });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.Equal("ok", await http.GetStringAsync(new Uri("/health", UriKind.Relative)));

        await server.DisposeAsync();
        // The second call shows that disposing twice does no harm; an exception here would fail
        // the test.
        await server.DisposeAsync();

        using var probe = new TcpClient();
        // A refused connection surfaces as SocketException, which proves the listener is closed
        // and not merely idle.
        await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync("127.0.0.1", server.BaseAddress.Port));
    }

    [Fact]
    public async Task Two_hosts_get_different_ports()
    {
        await using var one = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "one.db") });
        // Started while the first host still runs, so a fixed port would already be taken.
        await using var two = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "two.db") });

        Assert.NotEqual(one.BaseAddress.Port, two.BaseAddress.Port);
    }

    [Fact]
    public async Task The_host_creates_the_database_folder_and_serves_the_shipped_bank()
    {
        // None of these folders exists yet, and SQLite creates a missing file but not a missing
        // folder, so the host has to make them before it opens the database.
        var path = Path.Combine(folder, "nested", "data", "varnicle.db");
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path });
        using var client = new GameClient(server.BaseAddress);
        var shipped = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

        var reply = await client.GetQuestionAsync("qprint");

        Assert.True(File.Exists(path));
        // Which question comes back is not known in advance, so the id is read from the reply and
        // each shipped qprint question is rendered with it; the reply must equal one of the
        // results.
        var servedId = GameClient.ServedId(reply, "qprint")!;
        Assert.Contains(reply, shipped.OfType("qprint").Select(q => q.ServedReply(servedId)));
    }

    [Fact]
    public async Task Only_warnings_and_errors_reach_the_callers_logger()
    {
        var logs = new CapturingLoggerProvider();
        // The block closes the host before the checks, so lines logged while it shuts down are
        // checked as well.
        await using (var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "quiet.db"), LoggerProvider = logs }))
        {
            using var client = new GameClient(server.BaseAddress);
            await client.SignUpAsync("quiet_player", "secret password");
            await client.LoginAsync("quiet_player", "secret password");
            await client.GetNpcsAsync("normal");
        }

        // Assert.All passes on an empty list, so a run that logs nothing is fine.
        Assert.All(logs.Entries, e => Assert.True(e.Level >= LogLevel.Warning, $"{e.Level} {e.Category}: {e.Message}"));
        Assert.DoesNotContain(logs.Entries, e => e.Message.Contains("secret password", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Loops", "1", "echo \\\"a.|.b\\\";", "Question 1: the \"code\" contains the reply separator \".|.\".")]
    [InlineData("Lo\\u0000ops", "1", "echo 1;", "Chapter #1 contains a control character (such as a tab or NUL).")]
    [InlineData("Loops", "1234567890123456789", "echo 1;", "Question 1234567890123456789: the \"id\" has more than 18 digits.")]
    public async Task A_faulty_bank_stops_the_start_with_its_problems(string chapter, string id, string code, string problem)
    {
        var bank = Path.Combine(folder, "bad.json");
        Directory.CreateDirectory(folder);
        // With two dollar signs only double braces insert a value, so single braces stay JSON. The
        // chapter goes in twice, so the question names a listed chapter and the bank has no second
        // problem.
        await File.WriteAllTextAsync(bank, $$"""{ "chapters": ["{{chapter}}"], "questions": [{ "id": {{id}}, "chapter": "{{chapter}}", "type": "qprint", "question": "Q", "code": "{{code}}", "explanation": "E" }] }""");

        var error = await Assert.ThrowsAsync<QuestionBankException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "bad.db"), QuestionBankPath = bank }));

        // Compares the whole list, so an extra problem fails the test too.
        Assert.Equal([problem], error.Problems);
    }

    [Fact]
    public async Task A_start_removes_the_half_written_uploads_a_crash_left_beside_the_bank_and_nothing_else()
    {
        Directory.CreateDirectory(folder);
        var bank = Path.Combine(folder, "questions.json");
        await File.WriteAllTextAsync(bank, TestBanks.Standard);
        var leftover = bank + ".upload-" + Guid.NewGuid().ToString("N");
        var justStarted = bank + ".upload-" + Guid.NewGuid().ToString("N");
        // Shares the prefix of an upload but has no GUID after it.
        var notes = bank + ".upload-notes";
        foreach (var file in new[] { leftover, justStarted, notes })
        {
            await File.WriteAllTextAsync(file, "{ \"chap");
        }

        // Another server on the same file may be writing one just now: only old ones are a crash's.
        File.SetLastWriteTimeUtc(leftover, File.GetLastWriteTimeUtc(justStarted) - TimeSpan.FromMinutes(5));
        // The notes are made as old as the leftover, so only their name can save them, while
        // justStarted has a matching name and only its age can save it.
        File.SetLastWriteTimeUtc(notes, File.GetLastWriteTimeUtc(justStarted) - TimeSpan.FromMinutes(5));

        await using (await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "clean.db"), QuestionBankPath = bank }))
        {
            // Checked while the host runs, so the cleanup must be done by the time StartAsync
            // returns.
            Assert.False(File.Exists(leftover));
            Assert.True(File.Exists(justStarted));
            Assert.True(File.Exists(notes));
        }
    }

    [Fact]
    public async Task Without_a_database_the_host_says_what_is_missing()
    {
        await Assert.ThrowsAsync<Varnicle.Server.Hosting.ServerSettingsException>(() => GameServerHost.StartAsync(new GameServerOptions()));
        // A DatabasePath does not stand in for the connection string once the provider is
        // PostgreSQL.
        await Assert.ThrowsAsync<Varnicle.Server.Hosting.ServerSettingsException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { Provider = DatabaseProvider.PostgreSQL, DatabasePath = Path.Combine(folder, "x.db") }));
    }

    [Fact]
    public async Task Options_the_server_cannot_work_with_stop_the_start_with_their_setting_named()
    {
        // Two settings are wrong at once to show that both are reported together, not just the
        // first.
        var error = await Assert.ThrowsAsync<Microsoft.Extensions.Options.OptionsValidationException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "options.db"), ClassmatesCount = 0, SignUpsPerAddress = 0 }));

        Assert.Equal(["Classmates:Count must be a whole number from 1 to 1000.", "RateLimiting:SignUpsPerAddress must be at least 1."], error.Failures);
    }

    [Fact]
    public async Task Data_and_schema_version_survive_a_restart()
    {
        var path = Path.Combine(folder, "restart.db");
        // The first host is closed at the end of this block, before the second opens the same
        // file.
        await using (var first = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path }))
        {
            using var client = new GameClient(first.BaseAddress);
            Assert.Equal("User created!", await client.SignUpAsync("returning", "long password"));
        }

        await using var second = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path });
        using var again = new GameClient(second.BaseAddress);

        Assert.Equal("Success|returning|1", await again.LoginAsync("returning", "long password"));
        // Without pooling the file handle is released on disposal and cannot block the deletion of
        // the folder.
        await using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        // Expects one row per version, so with a latest version of 3 the rows are 1, 2, 3. A
        // restart that recorded its migrations again would add duplicates and fail here.
        Assert.Equal(Enumerable.Range(1, SchemaMigrations.LatestVersion).Select(v => (long)v), await db.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version"));
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        var path = Path.Combine(folder, "newer.db");
        Directory.CreateDirectory(folder);
        await using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            // Builds just enough of a database for the version check: one table whose only row is
            // far ahead of the server's own version.
            await db.ExecuteAsync("CREATE TABLE schema_version (version BIGINT NOT NULL); INSERT INTO schema_version VALUES (99);");
        }

        var error = await Assert.ThrowsAsync<SchemaException>(() => GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path }));

        Assert.Contains("schema version 99", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_database_runs_in_write_ahead_mode()
    {
        var path = Path.Combine(folder, "wal.db");
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path });

        await using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        // SQLite stores write-ahead mode in the database file, so a separate connection sees what
        // the host has set.
        Assert.Equal("wal", await db.ExecuteScalarAsync<string>("PRAGMA journal_mode"));
    }

    public void Dispose()
    {
        // Idle pooled connections keep their files open, and Windows refuses to delete an open
        // file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        // A start refused early may have left no folder, and Directory.Delete throws when there is
        // none.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
