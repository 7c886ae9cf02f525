/*
 * Measures the teacher's reads against a seeded database, for each combination of provider and
 * school size. SetupAsync finds or creates the database, migrates it, has ClassSeeder fill it if
 * it is new, and builds the ClassStatistics that the benchmarks share with the question catalog.
 * Each benchmark hands its task to BenchmarkDotNet to await. CleanupAsync releases the connections
 * but leaves the data for the next run.
 */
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

    [ParamsSource(nameof(Providers))]
    public DatabaseProvider Provider { get; set; }

    [Params(1_000, 10_000)]
    public int Players { get; set; }

    [Params(100)]
    public int AnswersPerPlayer { get; set; }

    /// <summary>
    /// The length pattern rejects both an unset and an empty variable, so SetupAsync reaches its
    /// PostgreSQL branch only with a non-empty connection string.
    /// </summary>
    public static IEnumerable<DatabaseProvider> Providers() =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } ? [DatabaseProvider.Sqlite, DatabaseProvider.PostgreSQL] : [DatabaseProvider.Sqlite];

    /// <summary>
    /// The school is seeded once per size and schema version and kept (a SQLite file in the temporary folder, a
    /// PostgreSQL schema), since every benchmark runs in a process of its own; delete them to seed afresh.
    /// </summary>
    [GlobalSetup]
    public async Task SetupAsync()
    {
        catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
        // The name carries what shapes the data: 1,000 players with 100 answers give
        // varnicle_teacher_bench_1000x100_v and the schema version, so a new migration leads to a
        // fresh school. It also goes unquoted into SQL as a schema name, hence only lower-case
        // letters, digits and underscores.
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"varnicle_teacher_bench_{Players}x{AnswersPerPlayer}_v{SchemaMigrations.LatestVersion}");
        string connectionString;
        bool seeded;
        if (Provider == DatabaseProvider.Sqlite)
        {
            var file = Path.Combine(Path.GetTempPath(), name + ".db");
            seeded = File.Exists(file);
            connectionString = "Data Source=" + file;
        }
        else
        {
            var baseConnection = Environment.GetEnvironmentVariable(PostgresVariable)!;
            await using (var admin = new NpgsqlConnection(baseConnection))
            {
                await admin.OpenAsync();
                // Has to look before MigrateAsync creates the tables; afterwards even an empty
                // school would count as seeded.
                await using var find = new NpgsqlCommand($"SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = '{name}' AND table_name = 'player_stats'", admin);
                seeded = (long)(await find.ExecuteScalarAsync())! > 0;
                await using var create = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {name}", admin);
                await create.ExecuteNonQueryAsync();
            }

            // The search path sends the seeder's unqualified table names into this schema, so
            // schools of several sizes can share one database.
            connectionString = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = name }.ConnectionString;
        }

        database = DatabaseConnector.Create(Provider, connectionString);
        await SchemaMigrator.MigrateAsync(database, CancellationToken.None);
        if (!seeded)
        {
            await using (var seeding = await database.OpenAsync(CancellationToken.None))
            {
                await ClassSeeder.SeedAsync(seeding.Connection, catalog, Players, AnswersPerPlayer);
            }

            await using var lease = await database.OpenAsync(CancellationToken.None);
            // Gives the query planner statistics on the rows just inserted, which its choice of
            // plans depends on.
            await lease.ExecuteAsync("ANALYZE", CancellationToken.None);
        }

        statistics = new ClassStatistics(database, Options.Create(new ServerSettings()), Options.Create(new TeacherSettings()), TimeProvider.System);
        var overview = await statistics.OverviewAsync(null, FirstPage, catalog, CancellationToken.None);
        // ClassSize must equal the whole school, while Players holds one full page; a kept school
        // of another size stops the run here instead of giving misleading times.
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

    /// <summary>
    /// The seeder pads its keys to five digits and counts from 0, so this is the 501st player,
    /// present at both sizes and outside the class of 30.
    /// </summary>
    [Benchmark]
    public Task<PlayerReport?> Player_page() => statistics.PlayerAsync("pupil00500", catalog, CancellationToken.None);

    /// <summary>
    /// Stream.Null discards the bytes, so no disk write enters the time.
    /// </summary>
    [Benchmark]
    public Task Csv_of_every_player() =>
        ClassCsv.WriteAsync(Stream.Null, catalog.Chapters, catalog.AskedByGameCount, statistics.AllAsync(null, FirstPage, catalog, CancellationToken.None), CancellationToken.None);

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await database.DisposeAsync();
        // Microsoft.Data.Sqlite pools closed connections, which keep the database file open until
        // the pools are cleared.
        SqliteConnection.ClearAllPools();
    }
}
