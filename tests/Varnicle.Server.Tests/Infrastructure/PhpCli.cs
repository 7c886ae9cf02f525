using System.Diagnostics;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>The PHP command line (Debian's php-cli), run on files in a folder of their own.</summary>
public static class PhpCli
{
    public const string MissingReason = "PHP is not installed (apt-get install php-cli); the bank's PHP checks need it.";

    private static readonly Lazy<string?> Executable = new(Find);

    public static bool IsAvailable => Executable.Value is not null;

    /// <summary>Runs php with <paramref name="arguments"/> in <paramref name="folder"/>; errors go to standard error.</summary>
    private static async Task<PhpRun> RunAsync(string folder, string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(Executable.Value ?? throw new InvalidOperationException(MissingReason))
        {
            WorkingDirectory = folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var setting in new[] { "-d", "display_errors=stderr", "-d", "error_reporting=-1" })
        {
            start.ArgumentList.Add(setting);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        await process.StandardInput.WriteAsync(input ?? string.Empty);
        process.StandardInput.Close();
        var output = ReadCappedAsync(process, process.StandardOutput);
        var errors = ReadCappedAsync(process, process.StandardError);

        // A loop that never ends (a wrong chip can make one) is stopped, and so is one that prints without end.
        var finished = Task.WhenAll(output, errors, process.WaitForExitAsync());
        var inTime = await Task.WhenAny(finished, Task.Delay(TimeSpan.FromSeconds(10))) == finished;
        var (printed, complaints) = inTime ? (await output, await errors) : (null, null);
        if (printed is null || complaints is null)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            await process.WaitForExitAsync();
            return new PhpRun(-1, string.Empty, "stopped: it ran too long or printed too much");
        }

        return new PhpRun(process.ExitCode, printed, complaints);
    }

    /// <summary>What a stream holds up to its end, or null once it is past 64 KiB (and then the process is stopped).</summary>
    private static async Task<string?> ReadCappedAsync(Process process, StreamReader reader)
    {
        var text = new System.Text.StringBuilder();
        var buffer = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            text.Append(buffer, 0, read);
            if (text.Length > 64 * 1024)
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Writes <paramref name="source"/> to a file in a new folder and runs it with <paramref name="input"/> on
    /// standard input (or lints it with "-l").
    /// </summary>
    public static async Task<PhpRun> RunSourceAsync(string source, bool lintOnly = false, string? input = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "varnicle-php-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "answer.php");
            await File.WriteAllTextAsync(file, source);
            return await RunAsync(folder, input, lintOnly ? "-l" : "-f", file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, OperatingSystem.IsWindows() ? "php.exe" : "php"))
            .FirstOrDefault(File.Exists);
    }
}
