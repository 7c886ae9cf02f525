/*
 * Starts the server through the dotnet command and learns its address from what it prints.
 * StartAsync lets the system pick the port, collects both output streams through Add, and polls
 * the collected text until the listening line appears. It returns only a server that has announced
 * its address; otherwise it disposes the process and throws.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Varnicle.LoadGen;

/// <summary>
/// The server program (Varnicle.Server.dll, built beside the load generator) as a process of its own,
/// as a school runs it: the load's threads and garbage collections are then not the server's.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the output callbacks on other threads while StartAsync reads it, so every access
    /// holds a lock on the list.
    /// </summary>
    private readonly List<string> output = [];

    private ServerProcess(Process process)
    {
        this.process = process;
    }

    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The running server program, for its CPU time.</summary>
    public Process Process => process;

    public static async Task<ServerProcess> StartAsync(string provider, string connectionString)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 asks the system for a free port. Each entry is passed as one argument, so spaces
        // in the connection string need no quoting.
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Varnicle.Server.dll"),
            "--urls", "http://127.0.0.1:0",
            "--Database:Provider", provider,
            "--Database:ConnectionString", connectionString,
            "--RateLimiting:LoginFailuresPerAddress", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--RateLimiting:FreeLoginFailuresPerName", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--RateLimiting:SignUpsPerAddress", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--Scores:ShortestAnswerSeconds", "0",
            "--Scores:ResultsPerMinute", "0",
        })
        {
            start.ArgumentList.Add(argument);
        }

        var server = new ServerProcess(new Process { StartInfo = start });
        // The handlers are attached before reading begins, so that no line is missed. Reading goes
        // on after StartAsync returns, which keeps a full pipe from blocking the server.
        server.process.OutputDataReceived += (_, e) => server.Add(e.Data);
        server.process.ErrorDataReceived += (_, e) => server.Add(e.Data);
        server.process.Start();
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        // 600 waits of 100 ms give the server about a minute; an early exit ends the wait at once.
        for (var waited = 0; waited < 600; waited++)
        {
            string text;
            lock (server.output)
            {
                text = string.Join('\n', server.output);
            }

            if (ListeningLine().Match(text) is { Success: true } match)
            {
                server.BaseAddress = new Uri(match.Groups[1].Value);
                return server;
            }

            if (server.process.HasExited)
            {
                break;
            }

            await Task.Delay(100);
        }

        server.Dispose();
        throw new InvalidOperationException("The server program did not start.");
    }

    /// <summary>
    /// Kills the server with its child processes and waits for the end, so that the caller can then
    /// remove the database it was using.
    /// </summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    /// <summary>
    /// A null line marks the end of a stream and is not stored.
    /// </summary>
    private void Add(string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.Add(line);
            }
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
