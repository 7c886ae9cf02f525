using BenchmarkDotNet.Running;
using Varnicle.TeacherBench;

// The teacher's pages over a class of 1,000 players with 100,000 answers, on SQLite and PostgreSQL:
//   VARNICLE_BENCH_PG="Host=...;Username=...;Database=..." dotnet run -c Release --project bench/Varnicle.TeacherBench
// Without VARNICLE_BENCH_PG only SQLite is measured.
BenchmarkSwitcher.FromAssembly(typeof(ClassPagesBenchmarks).Assembly).Run(args);
