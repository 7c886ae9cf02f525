using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;
using Varnicle.Server.Hosting;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher;
using Varnicle.Server.Teacher.Export;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.TeacherBench;

/// <summary>
/// The reads behind the teacher's pages over a school of <see cref="Players"/> players with <see cref="AnswersPerPlayer"/>
/// answers each: the overview of every player (one page of 50, in the leaderboard's order and filtered to those who need
/// help), a class of 30, the questions page with its wrong answers, one player's page, and the whole CSV written out.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ClassPagesBenchmarks
{
    public const string PostgresVariable = "VARNICLE_BENCH_PG";

    private static readonly OverviewView FirstPage = new(OverviewColumn.Rank, false, string.Empty, 1);

    private static readonly OverviewView NeedingHelp = new(OverviewColumn.Help, true, string.Empty, 1, OnlyNeedingHelp: true);

    private DatabaseConnector database = null!;
    private ClassStatistics statistics = null!;
    private QuestionCatalog catalog = null!;
    private string? sqliteFolder;
    private string? postgresSchema;

    [ParamsSource(nameof(Providers))]
    public DatabaseProvider Provider { get; set; }

    [Params(1_000, 10_000)]
    public int Players { get; set; }

    [Params(100)]
    public int AnswersPerPlayer { get; set; }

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

        await using (var lease = await database.OpenAsync(CancellationToken.None))
        {
            await lease.ExecuteAsync("ANALYZE", CancellationToken.None);
        }

        statistics = new ClassStatistics(database, Options.Create(new ServerSettings()), Options.Create(new TeacherSettings()), TimeProvider.System);
        var overview = await statistics.OverviewAsync(null, FirstPage, catalog, CancellationToken.None);
        if (overview.ClassSize != Players || overview.Players.Count != OverviewView.PageSize)
        {
            throw new InvalidOperationException($"The school has {overview.ClassSize} players, not {Players}.");
        }
    }

    [Benchmark]
    public Task<ClassOverview> Overview_of_every_player() => statistics.OverviewAsync(null, FirstPage, catalog, CancellationToken.None);

    [Benchmark]
    public Task<ClassOverview> Overview_of_those_needing_help() => statistics.OverviewAsync(null, NeedingHelp, catalog, CancellationToken.None);

    [Benchmark]
    public Task<ClassOverview> Overview_of_a_class_of_30() => statistics.OverviewAsync(ClassSeeder.ClassId, FirstPage, catalog, CancellationToken.None);

    [Benchmark]
    public Task<IReadOnlyList<QuestionReport>> Questions_page() => statistics.QuestionsAsync(null, catalog, CancellationToken.None);

    [Benchmark]
    public Task<PlayerReport?> Player_page() => statistics.PlayerAsync("pupil00500", catalog, CancellationToken.None);

    [Benchmark]
    public Task Csv_of_every_player() =>
        ClassCsv.WriteAsync(Stream.Null, catalog.Chapters, catalog.AskedByGameCount, statistics.AllAsync(null, FirstPage, catalog, CancellationToken.None), CancellationToken.None);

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
