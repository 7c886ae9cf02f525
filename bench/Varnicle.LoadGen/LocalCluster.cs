/*
 * Creates a private PostgreSQL server for one run and deletes it afterwards. StartAsync picks an
 * installed version, makes a folder and finds a port, then runs initdb, writes the access rules
 * and starts the server, in that order, since each step needs what the one before left in the
 * folder. Commands go through AsOwnerAsync, which switches to the postgres account when the run is
 * root, to RunAsync, which turns a non-zero exit code into an exception. Dispose stops the server
 * before it deletes the files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Varnicle.LoadGen;

/// <summary>
/// A throw-away PostgreSQL cluster of the load generator's own (initdb in a temporary folder, 127.0.0.1 only, a free
/// port), so that its processes, and nobody else's, are the ones whose CPU time is counted. Stopped and removed on dispose.
/// </summary>
public sealed class LocalCluster : IDisposable
{
    private readonly string bin;
    private readonly string folder;

    private LocalCluster(string bin, string folder, int port)
    {
        this.bin = bin;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string DataFolder => Path.Combine(folder, "data");

    public string ConnectionString => string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres");

    /// <summary>The cluster's main process, read from its pid file; every server process of the cluster is its child.</summary>
    public int PostmasterId => int.Parse(File.ReadLines(Path.Combine(DataFolder, "postmaster.pid")).First(), CultureInfo.InvariantCulture);

    public static async Task<LocalCluster> StartAsync()
    {
        // Folder names are compared as numbers, so 16 comes after 9, where text order would put 9
        // last. A name that is not a whole number counts as 0, and the result is null when no
        // version's bin folder holds initdb.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderBy(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).LastOrDefault()
            : null;
        if (bin is null)
        {
            throw new InvalidOperationException("PostgreSQL's programs (initdb, pg_ctl) were not found under /usr/lib/postgresql; install postgresql or pass --connection.");
        }

        var folder = Path.Combine(Path.GetTempPath(), "varnicle-load-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        // Built before the first command runs, so that the catch below can hand a half-made
        // cluster to Dispose.
        var cluster = new LocalCluster(bin, folder, FreePort());
        try
        {
            if (Environment.UserName == "root")
            {
                // PostgreSQL refuses to run as root.
                await RunAsync("chown", "postgres:", folder);
            }

            await cluster.AsOwnerAsync("initdb", "-D", cluster.DataFolder, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
            // Replaces the rules initdb wrote, before the server starts and reads them. No
            // password is asked for, which is why ConnectionString carries none.
            await File.WriteAllTextAsync(Path.Combine(cluster.DataFolder, "pg_hba.conf"), "local all all trust\nhost all all 127.0.0.1/32 trust\n");
            // With -w, pg_ctl returns once the server is ready, or fails after 60 seconds, so the
            // caller can connect at once.
            await cluster.AsOwnerAsync("pg_ctl", "-D", cluster.DataFolder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
                string.Create(CultureInfo.InvariantCulture, $"-c listen_addresses=127.0.0.1 -c port={cluster.Port} -c unix_socket_directories={folder} -c max_connections=300"), "start");
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The pid file tells whether a server was started: after a failed initdb there is none, and
    /// only the folder is removed. The fast mode disconnects clients instead of waiting for them to
    /// leave.
    /// </summary>
    public void Dispose()
    {
        if (File.Exists(Path.Combine(DataFolder, "postmaster.pid")))
        {
            AsOwnerAsync("pg_ctl", "-D", DataFolder, "-m", "fast", "-w", "stop").GetAwaiter().GetResult();
        }

        Directory.Delete(folder, recursive: true);
    }

    private Task AsOwnerAsync(string program, params string[] arguments) =>
        Environment.UserName == "root"
            ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(bin, program), .. arguments])
            : RunAsync(Path.Combine(bin, program), arguments);

    private static async Task RunAsync(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs, because a full pipe would block it and the
        // wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {await output}{await error}");
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose the port; the listener closes on return, so that
    /// the server can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
