using BenchmarkDotNet.Running;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.TeacherBench;

// The teacher's pages over a school of 1,000 and of 10,000 players with 100 answers each, on SQLite and PostgreSQL:
//   VARNICLE_BENCH_PG="Host=...;Username=...;Database=..." dotnet run -c Release --project bench/Varnicle.TeacherBench
// Without VARNICLE_BENCH_PG only SQLite is measured. "--seed FILE [PLAYERS]" writes such a school to a SQLite file and
// stops, to look at the pages (or the queries' plans) over a full school.
if (args is ["--seed", var file, ..])
{
    var players = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
    var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
    await using var database = DatabaseConnector.Create(DatabaseProvider.Sqlite, "Data Source=" + file);
    await SchemaMigrator.MigrateAsync(database, CancellationToken.None);
    await using var lease = await database.OpenAsync(CancellationToken.None);
    await ClassSeeder.SeedAsync(lease.Connection, catalog, players, 100);
    Console.WriteLine($"{file}: {players} players with 100 answers each.");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(ClassPagesBenchmarks).Assembly).Run(args);
