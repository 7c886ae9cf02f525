using System.Diagnostics;
using System.Text.RegularExpressions;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>The server program run as a child process (dotnet Varnicle.Server.dll), so a test can kill it outright.</summary>
public sealed partial class ChildServer : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> output = [];

    private ChildServer(Process process)
    {
        this.process = process;
    }

    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join(Environment.NewLine, output);
            }
        }
    }

    public static string ServerProgram => Path.Combine(AppContext.BaseDirectory, "Varnicle.Server.dll");

    /// <summary>Starts the program with the given settings and waits until it listens; <paramref name="descriptors"/> sets its open-file limit.</summary>
    /// <remarks><paramref name="settings"/> come after the test defaults (generous limits, results counted however fast they come), so they may override them.</remarks>
    public static Task<ChildServer> StartAsync(DatabaseProvider provider, string connectionString, string bankPath, int? descriptors = null, params string[] settings) =>
        StartAsync(provider, connectionString, bankPath, descriptors, null, settings);

    /// <summary>
    /// Starts the program as <see cref="StartAsync(DatabaseProvider, string, string, int?, string[])"/> does, with
    /// <paramref name="home"/> as its home folder: as on a machine of its own, nothing it keeps under the home is shared
    /// with another server the test starts.
    /// </summary>
    public static Task<ChildServer> StartAtHomeAsync(string home, DatabaseProvider provider, string connectionString, string bankPath, params string[] settings) =>
        StartAsync(provider, connectionString, bankPath, null, home, settings);

    private static async Task<ChildServer> StartAsync(DatabaseProvider provider, string connectionString, string bankPath, int? descriptors, string? home, string[] settings)
    {
        string[] defaults =
        [
            "--urls", "http://127.0.0.1:0",
            "--Database:Provider", provider.ToString(),
            "--Database:ConnectionString", connectionString,
            "--QuestionBank:Path", bankPath,
            "--QuestionBank:Order", "Random",
            "--RateLimiting:LoginFailuresPerAddress", "100000",
            "--RateLimiting:FreeLoginFailuresPerName", "1000",
            "--RateLimiting:SignUpsPerAddress", "100000",
            "--Scores:ShortestAnswerSeconds", "0",
            "--Scores:ResultsPerMinute", "0",
        ];
        var child = Run(descriptors, home, [.. defaults, .. settings]);
        try
        {
            child.BaseAddress = await child.WaitForAddressAsync(TimeSpan.FromSeconds(60));
            return child;
        }
        catch
        {
            await child.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the program with any arguments, without waiting for anything.</summary>
    public static ChildServer Run(params string[] arguments) => RunWithLimit(null, arguments);

    /// <summary>Starts the program, under prlimit when <paramref name="descriptors"/> limits its open files.</summary>
    public static ChildServer RunWithLimit(int? descriptors, params string[] arguments) => Run(descriptors, null, arguments);

    private static ChildServer Run(int? descriptors, string? home, string[] arguments)
    {
        var start = new ProcessStartInfo(descriptors is null ? "dotnet" : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (descriptors is { } limit)
        {
            start.ArgumentList.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--nofile={limit}:{limit}"));
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(ServerProgram);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The test host's own settings must not leak into the program.
        start.Environment.Remove("ASPNETCORE_URLS");
        start.Environment.Remove("ASPNETCORE_ENVIRONMENT");
        start.Environment.Remove("DOTNET_ENVIRONMENT");
        if (home is not null)
        {
            start.Environment["HOME"] = home;
        }

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var child = new ChildServer(process);
        process.OutputDataReceived += (_, e) => child.Add(e.Data);
        process.ErrorDataReceived += (_, e) => child.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Waits for the program to end by itself and returns its exit code.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        await process.WaitForExitAsync(timeout.Token);
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    /// <summary>How many sockets the program holds open now, its listening socket among them (Linux: its descriptors in /proc).</summary>
    public int OpenSockets()
    {
        var count = 0;
        try
        {
            foreach (var descriptor in Directory.EnumerateFileSystemEntries($"/proc/{process.Id}/fd"))
            {
                if (new FileInfo(descriptor).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true)
                {
                    count++;
                }
            }
        }
        catch (IOException)
        {
            // A descriptor closed while it was read, or the program ended: the count so far stands.
        }

        return count;
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed by the server.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            await KillAsync();
        }

        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.Add(line);
        }
    }

    private async Task<Uri> WaitForAddressAsync(TimeSpan limit)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < limit)
        {
            if (ListeningLine().Match(Output) is { Success: true } match)
            {
                return new Uri(match.Groups[1].Value);
            }

            if (process.HasExited)
            {
                throw new InvalidOperationException("The server program ended before it listened:" + Environment.NewLine + Output);
            }

            await Task.Delay(50);
        }

        throw new TimeoutException("The server program did not start listening:" + Environment.NewLine + Output);
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
