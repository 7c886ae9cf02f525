using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// A real game server on 127.0.0.1 over a database of its own: a fresh SQLite file or a fresh PostgreSQL schema,
/// removed when the server is disposed.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly string? sqliteFolder;
    private readonly string? postgresSchema;
    private readonly string bankPath;

    private RunningServer(GameServerHost host, DatabaseProvider provider, string connectionString, string? sqliteFolder, string? postgresSchema, string bankPath)
    {
        Host = host;
        Provider = provider;
        ConnectionString = connectionString;
        this.sqliteFolder = sqliteFolder;
        this.postgresSchema = postgresSchema;
        this.bankPath = bankPath;
    }

    public GameServerHost Host { get; }

    public DatabaseProvider Provider { get; }

    public string ConnectionString { get; }

    public Uri BaseAddress => Host.BaseAddress;

    /// <summary>The bank file the server was started with.</summary>
    public string BankPath => bankPath;

    /// <summary>
    /// Starts a server; <paramref name="customize"/> may change the test defaults (standard bank, generous login limits,
    /// results counted however fast they come).
    /// </summary>
    public static async Task<RunningServer> StartAsync(DatabaseProvider provider, Func<GameServerOptions, GameServerOptions>? customize = null, string? bankJson = null)
    {
        var (connectionString, folder, schema) = await CreateDatabaseAsync(provider);
        var bankPath = TestBanks.Write(bankJson ?? TestBanks.Standard);
        var host = await GameServerHost.StartAsync(TestOptions(provider, connectionString, bankPath, customize));
        return new RunningServer(host, provider, connectionString, folder, schema, bankPath);
    }

    /// <summary>
    /// Another server on this one's database, as a second instance of a school's server: a bank file of its own (a
    /// copy of this one's bank file, or <paramref name="bankJson"/>) and the same test defaults, changed by
    /// <paramref name="customize"/>. Disposing it leaves the database to this one.
    /// </summary>
    public async Task<RunningServer> StartBesideAsync(Func<GameServerOptions, GameServerOptions>? customize = null, string? bankJson = null)
    {
        var copy = TestBanks.Write(bankJson ?? await File.ReadAllTextAsync(bankPath));
        var host = await GameServerHost.StartAsync(TestOptions(Provider, ConnectionString, copy, customize));
        return new RunningServer(host, Provider, ConnectionString, null, null, copy);
    }

    private static GameServerOptions TestOptions(DatabaseProvider provider, string connectionString, string bankPath, Func<GameServerOptions, GameServerOptions>? customize)
    {
        var options = new GameServerOptions
        {
            Provider = provider,
            ConnectionString = connectionString,
            QuestionBankPath = bankPath,
            // Most tests answer questions of their choosing, so they draw until it comes; the course order has its own tests.
            QuestionOrder = QuestionOrder.Random,
            LoginFailuresPerAddress = 100_000,
            FreeLoginFailuresPerName = 1_000,
            SignUpsPerAddress = 100_000,
            // Most tests report a result the moment a question is served, and many in a row; the pace has its own tests.
            ShortestAnswerTime = TimeSpan.Zero,
            ResultsPerMinute = 0,
        };
        return customize?.Invoke(options) ?? options;
    }

    /// <summary>A database for one server: SQLite in a temporary folder, or a new PostgreSQL schema.</summary>
    public static async Task<(string ConnectionString, string? SqliteFolder, string? PostgresSchema)> CreateDatabaseAsync(DatabaseProvider provider)
    {
        if (provider == DatabaseProvider.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "varnicle-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return (new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "varnicle.db") }.ToString(), folder, null);
        }

        var (connectionString, schema) = await PostgresTestDatabase.CreateSchemaAsync();
        return (connectionString, null, schema);
    }

    public static async Task DropDatabaseAsync(string? sqliteFolder, string? postgresSchema)
    {
        if (sqliteFolder is not null && Directory.Exists(sqliteFolder))
        {
            Directory.Delete(sqliteFolder, recursive: true);
        }

        if (postgresSchema is not null)
        {
            await PostgresTestDatabase.DropSchemaAsync(postgresSchema);
        }
    }

    /// <summary>Opens the server's database directly, to check what it stored.</summary>
    public Task<DbConnection> OpenDatabaseAsync() => OpenDatabaseAsync(Provider, ConnectionString);

    /// <summary>Opens a test database directly, outside any server.</summary>
    public static async Task<DbConnection> OpenDatabaseAsync(DatabaseProvider provider, string connectionString)
    {
        DbConnection connection = provider == DatabaseProvider.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString())
            : new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        return connection;
    }

    public GameClient NewClient(System.Net.IPAddress? from = null) => new(BaseAddress, from);

    /// <summary>A client that has signed up and logged in under a fresh name.</summary>
    public Task<GameClient> NewPlayerAsync(string prefix = "p") => GameClient.NewPlayerAsync(BaseAddress, prefix);

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        File.Delete(bankPath);
        await DropDatabaseAsync(sqliteFolder, postgresSchema);
    }
}
