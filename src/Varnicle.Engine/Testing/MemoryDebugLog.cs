/*
 * Prefixes each message with its level, then passes it through one method that redacts, stores and
 * optionally echoes it.
 */
namespace Varnicle.Engine.Testing;

/// <summary>Keeps log lines in memory (redacted like the file log), for tests.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public bool Echo { get; set; }

    public void Info(string message) => Add("INFO " + message);

    public void Warn(string message) => Add("WARN " + message);

    public void Error(string message) => Add("ERROR " + message);

    private void Add(string line)
    {
        // Redacted first, so both the list and the echo get only the result.
        line = LogRedactor.Redact(line);
        lock (lines)
        {
            lines.Add(line);
        }

        // Outside the lock, so slow console output doesn't hold up other writers.
        if (Echo)
        {
            Console.Error.WriteLine(line);
        }
    }
}
