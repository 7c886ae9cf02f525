/*
 * Runs the whole benchmark from the command line to the exit code. It first settles the server to
 * measure: one at a given URL, one in this process or one in a process of its own, the last two on
 * a database prepared here. Players then sign up, warm up and go through the measured phases round
 * by round, with CPU and garbage collection read around each slice. The sums become PhaseResult
 * rows for Report, and the finally block takes down whatever the setup recorded in the variables
 * at the top.
 */
using System.Globalization;
using Npgsql;
using Varnicle.LoadGen;
using Varnicle.Protocol;
using Varnicle.Server;
using Varnicle.Server.Storage;

// Plays N players against the game server and prints requests per second and p50/p99 latency per
// endpoint, next to a bare endpoint of the same server measured in the same run.
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Six hex digits that keep the folder, schema and player names of different runs apart. Being only
// letters and digits, they can stand unquoted in the CREATE SCHEMA and DROP SCHEMA statements.
var runId = Guid.NewGuid().ToString("N")[..6];
// These live outside the try because the finally block reads them: a server, folder, schema or
// cluster that is not null is one this run made and must remove. With a URL they all stay null and
// nothing is taken down.
GameServerHost? server = null;
ServerProcess? serverProcess = null;
string? sqliteFolder = null;
string? postgresSchema = null;
string? sqlitePath = null;
LocalCluster? cluster = null;
var postgresAdmin = options.Connection;
int? postmaster = null;
string target;
Uri baseAddress;
if (options.Url is { } url)
{
    baseAddress = url;
    target = "the server at " + url;
}
else
{
    string connection;
    if (options.Provider == DatabaseProvider.Sqlite)
    {
        // Stays null when a connection was given, so that the cleanup deletes a folder of this
        // run's own and leaves the user's database in place.
        sqliteFolder = options.Connection is null ? Path.Combine(Path.GetTempPath(), "varnicle-load-" + runId) : null;
        connection = options.Connection ?? "Data Source=" + Path.Combine(sqliteFolder!, "varnicle.db");
        sqlitePath = Path.GetFullPath(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(connection).DataSource);
    }
    else
    {
        if (options.Connection is null)
        {
            Console.WriteLine("Starting a PostgreSQL cluster of this run's own...");
            cluster = await LocalCluster.StartAsync();
            postgresAdmin = cluster.ConnectionString;
            postmaster = cluster.PostmasterId;
        }

        // A schema of its own, so that runs start alike and leave nothing behind.
        postgresSchema = "varnicle_load_" + runId;
        await using (var admin = new NpgsqlConnection(postgresAdmin))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {postgresSchema}", admin);
            await create.ExecuteNonQueryAsync();
            if (cluster is null)
            {
                // The cluster behind the connection: the parent of this connection's server process.
                await using var backend = new NpgsqlCommand("SELECT pg_backend_pid()", admin);
                postmaster = ParentOf((int)(await backend.ExecuteScalarAsync())!);
            }
        }

        // The search path makes unqualified table names resolve to this run's schema, for the
        // seeder and the server alike, since both receive this connection string.
        connection = new NpgsqlConnectionStringBuilder(postgresAdmin) { SearchPath = postgresSchema }.ConnectionString;
    }

    if (options.ClassSize > 0)
    {
        // The classmates who are not playing: straight into the database, as if they had played before.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Adding {options.ClassSize} players to the class..."));
        await ClassSeeder.SeedAsync(options.Provider, connection, options.ClassSize, runId);
    }

    if (options.OutOfProcess)
    {
        serverProcess = await ServerProcess.StartAsync(options.Provider.ToString(), connection);
        baseAddress = serverProcess.BaseAddress;
        target = $"the server program in a process of its own on {options.Provider}";
    }
    else
    {
        // All players share one address, so the limits on logins and sign-ups are lifted.
        // ServerProcess.StartAsync passes the same five settings as arguments; change them in both
        // places, or the two modes no longer measure the same work.
        server = await GameServerHost.StartAsync(new GameServerOptions
        {
            Provider = options.Provider,
            ConnectionString = connection,
            LoginFailuresPerAddress = int.MaxValue,
            FreeLoginFailuresPerName = int.MaxValue,
            SignUpsPerAddress = int.MaxValue,
            // The players report results as fast as they can: every one goes to the database.
            ShortestAnswerTime = TimeSpan.Zero,
            ResultsPerMinute = 0,
        });
        baseAddress = server.BaseAddress;
        target = $"the server in this process on {options.Provider}";
    }
}

// With SQLite, the write-ahead log's size is watched for the whole run, sign-ups included.
await using var wal = sqlitePath is null ? null : new WalSampler(sqlitePath);
try
{
    // One client serves all players, so a shared cookie container would mix up their sessions. Two
    // connections per player leave none waiting for a free one, and the unlimited lifetime avoids
    // reconnecting in the middle of a measurement.
    using var http = new HttpClient(new SocketsHttpHandler
    {
        UseCookies = false,
        MaxConnectionsPerServer = options.Players * 2,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    { BaseAddress = baseAddress };

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Varnicle load generator: {options.Players} players against {target}, {options.Seconds} s per phase in {options.Rounds} rounds, {Environment.ProcessorCount} cores, .NET {Environment.Version}"));
    Console.WriteLine("Signing up and logging in the players...");
    var players = new List<LoadPlayer>();
    // As many sign-ups run at once as there are cores: with 8 cores and 64 players, 8 join while
    // 56 wait. WhenAll keeps the order of the tasks, so the player at index i is the one whose
    // name ends in _i.
    using (var joining = new SemaphoreSlim(Environment.ProcessorCount))
    {
        players.AddRange(await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async i =>
        {
            await joining.WaitAsync();
            try
            {
                return await LoadPlayer.JoinAsync(http, string.Create(CultureInfo.InvariantCulture, $"load{runId}_{i}"));
            }
            finally
            {
                joining.Release();
            }
        })));
    }

    var runner = new LoadRunner(http, players);
    if (options.Warmup > 0)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Warming up for {options.Warmup} s..."));
        // Half of the requests go to the bare endpoint and half to the mix, so both sides of the
        // later comparison are warmed; getquestion, 3 in 10 of the mix, gets about 15%. The logs
        // returned here are dropped.
        await runner.RunAsync(TimeSpan.FromSeconds(options.Warmup), random => random.Next(2) == 0 ? Endpoint.Bare : LoadRunner.Mix(random));
    }

    // The single-script phases take turns in short rounds, so that load from outside drifting during
    // the run falls on the bare endpoint and on the scripts alike; the mix runs last, in one piece.
    var phases = new (string Name, Endpoint Endpoint)[]
    {
        ("bare", Endpoint.Bare),
        (GameScripts.GetQuestion, Endpoint.GetQuestion),
        (GameScripts.UpdateStats, Endpoint.UpdateStats),
        (GameScripts.UpdateNpc, Endpoint.UpdateNpc),
        (GameScripts.GetNpcs, Endpoint.GetNpcs),
        (GameScripts.GetPlaceStats, Endpoint.GetPlaceStats),
    }.Where(p => options.Only is null || p.Name == "bare" || options.Only.Contains(p.Name)).ToArray();
    // Each phase gets its running totals here, starting from zero, because its slices are spread
    // over the rounds. The bare phase survives any --only filter, as Report divides by it.
    var logsByPhase = phases.ToDictionary(p => p.Name, _ => new List<LatencyLog>());
    var secondsByPhase = phases.ToDictionary(p => p.Name, _ => 0.0);
    var cpuByPhase = phases.ToDictionary(p => p.Name, _ => (All: 0.0, Postgres: 0.0));
    var gcByPhase = phases.ToDictionary(p => p.Name, _ => (Collections: 0, Pause: TimeSpan.Zero, Allocated: 0L));
    var cpu = new CpuMeter(serverProcess?.Process, postmaster);
    // The cast keeps fractions: 10 seconds in 4 rounds gives slices of 2.5 seconds, not 2.
    var slice = TimeSpan.FromSeconds((double)options.Seconds / options.Rounds);
    for (var round = 1; round <= options.Rounds; round++)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Round {round} of {options.Rounds}..."));
        foreach (var (name, endpoint) in phases)
        {
            // The counters only grow, so each slice adds the reading after it minus the reading
            // before it: 12.0 and then 15.5 CPU seconds add 3.5. Keep other work out of the space
            // between the readings, or it is charged to the phase.
            var cpuBefore = cpu.Seconds();
            var (collectionsBefore, pauseBefore, allocatedBefore) = (GC.CollectionCount(0), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());
            var (logs, seconds) = await runner.RunAsync(slice, _ => endpoint);
            var cpuAfter = cpu.Seconds();
            cpuByPhase[name] = (cpuByPhase[name].All + cpuAfter.All - cpuBefore.All, cpuByPhase[name].Postgres + cpuAfter.Postgres - cpuBefore.Postgres);
            // Generation 0 is collected in every garbage collection, so its count covers the older
            // generations too.
            gcByPhase[name] = (gcByPhase[name].Collections + GC.CollectionCount(0) - collectionsBefore, gcByPhase[name].Pause + GC.GetTotalPauseDuration() - pauseBefore,
                gcByPhase[name].Allocated + GC.GetTotalAllocatedBytes() - allocatedBefore);
            logsByPhase[name].AddRange(logs);
            // The measured time is added, not the slice's length, because requests under way at
            // the deadline are still finished and counted.
            secondsByPhase[name] += seconds;
        }
    }

    // The percentiles come from the latencies of all rounds pooled together, not from an average
    // of each round's percentiles.
    var results = phases.Select(p => PhaseResult.From(p.Name, p.Endpoint, logsByPhase[p.Name], secondsByPhase[p.Name]) with
    {
        CpuSeconds = cpuByPhase[p.Name].All,
        PostgresCpuSeconds = cpuByPhase[p.Name].Postgres,
        Collections = gcByPhase[p.Name].Collections,
        GcPause = gcByPhase[p.Name].Pause,
        AllocatedBytes = gcByPhase[p.Name].Allocated,
    }).ToList();
    if (options.Only is null)
    {
        Console.WriteLine("Mix...");
        var (mixLogs, mixSeconds) = await runner.RunAsync(TimeSpan.FromSeconds(options.Seconds), LoadRunner.Mix);
        // All four rows are divided by the full length of the mix, so their requests per second
        // add up to the mix's total. Their CPU figures stay NaN and their collection figures zero,
        // as nothing is metered here.
        results.AddRange(new[] { Endpoint.GetQuestion, Endpoint.UpdateStats, Endpoint.UpdateNpc, Endpoint.GetNpcs }
            .Select(endpoint => PhaseResult.From("mix", endpoint, mixLogs, mixSeconds)));
    }

    Report.Print(results, options);
    if (wal is not null)
    {
        Console.WriteLine($"SQLite write-ahead log: largest {WalSampler.Megabytes(wal.Largest)} in {wal.Samples} samples; database file {WalSampler.Megabytes(wal.DatabaseBytes)}");
    }

    // Failed requests in any row give 1, and bad arguments gave 2 above. A missed target is only
    // printed and does not change the code.
    return results.Any(r => r.Errors > 0) ? 1 : 0;
}
finally
{
    // The order matters: the server stops first so that nothing uses the database while it is
    // removed, and the cluster goes last because dropping the schema needs it running.
    if (server is not null)
    {
        await server.DisposeAsync();
    }

    serverProcess?.Dispose();

    if (sqliteFolder is not null && Directory.Exists(sqliteFolder))
    {
        Directory.Delete(sqliteFolder, recursive: true);
    }

    if (postgresSchema is not null)
    {
        // Closes the idle connections that an in-process server and this program left in Npgsql's
        // pools before the schema is dropped.
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(postgresAdmin);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {postgresSchema} CASCADE", admin);
        await drop.ExecuteNonQueryAsync();
    }

    cluster?.Dispose();
}

// Reads the parent's id from Linux's /proc. The program name stands in parentheses and may itself
// hold spaces or parentheses, so the split starts after the last one: "4242 (postgres) S 4100 ..."
// becomes "S 4100 ...", whose second field is 4100.
static int? ParentOf(int process)
{
    try
    {
        var stat = File.ReadAllText($"/proc/{process}/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
    }
    catch (IOException)
    {
        // A server on another machine: its CPU time is not counted.
        return null;
    }
}
