using System.Globalization;

namespace Varnicle.Engine.Services;

/// <summary>
/// Writes the debug log to a file in the data folder and to standard error. Password-like fields
/// are masked before anything is written.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly TextWriter? console;

    public FileDebugLog(string? path, TextWriter? console)
    {
        this.console = console;
        if (path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            Path = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console?.WriteLine($"The log file '{path}' cannot be opened ({ex.Message}); logging to standard error only.");
        }
    }

    public string? Path { get; }

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var clock = new SystemClock();
        string line = string.Create(CultureInfo.InvariantCulture, $"{clock.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {LogRedactor.Redact(message)}");
        lock (gate)
        {
            try
            {
                file?.WriteLine(line);
                console?.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk or a closed console must not stop the game.
            }
        }
    }

    public void Dispose() => file?.Dispose();
}
