using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;
using Varnicle.Server.Hosting;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.TeacherBench;

/// <summary>
/// The queries behind the teacher's pages for a class of 1,000 players with 100,000 answers: the class overview (and so
/// its CSV), the questions page and one player's page, each one round of a few aggregate queries.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ClassPagesBenchmarks
{
    public const string PostgresVariable = "VARNICLE_BENCH_PG";

    public const int Players = 1000;

    public const int AnswersPerPlayer = 100;

    private DatabaseConnector database = null!;
    private ClassStatistics statistics = null!;
    private QuestionCatalog catalog = null!;
    private string? sqliteFolder;
    private string? postgresSchema;

    [ParamsSource(nameof(Providers))]
    public DatabaseProvider Provider { get; set; }

    public static IEnumerable<DatabaseProvider> Providers() =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } ? [DatabaseProvider.Sqlite, DatabaseProvider.PostgreSQL] : [DatabaseProvider.Sqlite];

    [GlobalSetup]
    public async Task SetupAsync()
    {
        catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
        string connectionString;
        if (Provider == DatabaseProvider.Sqlite)
        {
            sqliteFolder = Path.Combine(Path.GetTempPath(), "varnicle-teacher-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(sqliteFolder);
            connectionString = "Data Source=" + Path.Combine(sqliteFolder, "class.db");
        }
        else
        {
            var baseConnection = Environment.GetEnvironmentVariable(PostgresVariable)!;
            postgresSchema = "varnicle_teacher_bench_" + Guid.NewGuid().ToString("N")[..8];
            await using (var admin = new NpgsqlConnection(baseConnection))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE SCHEMA {postgresSchema}", admin);
                await create.ExecuteNonQueryAsync();
            }

            connectionString = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = postgresSchema }.ConnectionString;
        }

        database = DatabaseConnector.Create(Provider, connectionString);
        await SchemaMigrator.MigrateAsync(database, CancellationToken.None);
        await using (var seeding = await database.OpenAsync(CancellationToken.None))
        {
            await ClassSeeder.SeedAsync(seeding.Connection, catalog, Players, AnswersPerPlayer);
        }

        if (Provider == DatabaseProvider.PostgreSQL)
        {
            await using var lease = await database.OpenAsync(CancellationToken.None);
            await lease.ExecuteAsync("ANALYZE", CancellationToken.None);
        }

        statistics = new ClassStatistics(database, Options.Create(new ServerSettings()));
        var overview = await statistics.OverviewAsync(catalog, CancellationToken.None);
        if (overview.Players.Count != Players)
        {
            throw new InvalidOperationException($"The class has {overview.Players.Count} players, not {Players}.");
        }
    }

    [Benchmark]
    public Task<ClassOverview> Class_overview() => statistics.OverviewAsync(catalog, CancellationToken.None);

    [Benchmark]
    public Task<IReadOnlyList<QuestionReport>> Questions_page() => statistics.QuestionsAsync(catalog, CancellationToken.None);

    [Benchmark]
    public Task<PlayerReport?> Player_page() => statistics.PlayerAsync("pupil0500", catalog, CancellationToken.None);

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await database.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (sqliteFolder is not null)
        {
            Directory.Delete(sqliteFolder, recursive: true);
        }

        if (postgresSchema is not null)
        {
            await using var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {postgresSchema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
