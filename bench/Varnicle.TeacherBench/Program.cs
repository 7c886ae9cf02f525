using BenchmarkDotNet.Running;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.TeacherBench;

// The teacher's pages over a class of 1,000 players with 100,000 answers, on SQLite and PostgreSQL:
//   VARNICLE_BENCH_PG="Host=...;Username=...;Database=..." dotnet run -c Release --project bench/Varnicle.TeacherBench
// Without VARNICLE_BENCH_PG only SQLite is measured. "--seed FILE" writes that class to a SQLite file and stops,
// to look at the pages (or the queries' plans) over a full class.
if (args is ["--seed", var file])
{
    var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);
    await using var database = DatabaseConnector.Create(DatabaseProvider.Sqlite, "Data Source=" + file);
    await SchemaMigrator.MigrateAsync(database, CancellationToken.None);
    await using var lease = await database.OpenAsync(CancellationToken.None);
    await ClassSeeder.SeedAsync(lease.Connection, catalog, ClassPagesBenchmarks.Players, ClassPagesBenchmarks.AnswersPerPlayer);
    Console.WriteLine($"{file}: {ClassPagesBenchmarks.Players} players with {ClassPagesBenchmarks.AnswersPerPlayer} answers each.");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(ClassPagesBenchmarks).Assembly).Run(args);
