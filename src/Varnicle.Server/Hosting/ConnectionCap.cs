using System.Globalization;

namespace Varnicle.Server.Hosting;

/// <summary>
/// How many connections the server holds open at once. Every connection costs a file descriptor, and running out
/// of them takes the whole process down; so the cap stays below the process's descriptor limit by a margin that
/// leaves room for the database files and connections, the log and the runtime itself.
/// </summary>
public static class ConnectionCap
{
    /// <summary>How far above the cap Kestrel's own limit sits. A connection leaves Kestrel's count before it gives its slot back, so only connections taken past the cap (which the listener does not do) ever meet that limit.</summary>
    public const int KestrelSlack = 32;

    /// <summary>Descriptors kept beyond what is open at start and what the database may hold: assemblies loaded later, logs, pipes.</summary>
    public const int Margin = 160;

    /// <summary>The cap for a descriptor limit: a quarter of it, but at least 320 descriptors, are kept for everything else.</summary>
    public static long FromDescriptorLimit(long descriptors) => FromDescriptorLimit(descriptors, 0, 0);

    /// <summary>
    /// The cap for a descriptor limit when <paramref name="open"/> descriptors are in use already and the database's
    /// connections may hold <paramref name="database"/> more: those and a margin are kept, and at least a quarter of
    /// the limit (at least 320).
    /// </summary>
    public static long FromDescriptorLimit(long descriptors, long open, long database)
    {
        // The runtime alone holds about 200 (mostly its own files) before the first database connection.
        var reserve = Math.Max(Math.Max(320, descriptors / 4), open + database + Margin);
        return Math.Max(16, descriptors - reserve);
    }

    /// <summary>
    /// The setting when given (above 0), else the cap for this process's descriptor limit, counting what is open now
    /// and what the database may hold; null for no cap.
    /// </summary>
    public static long? Choose(int setting, int databaseDescriptors)
    {
        if (setting > 0)
        {
            return setting;
        }

        return DescriptorLimit() is { } limit ? FromDescriptorLimit(limit, OpenDescriptors(), databaseDescriptors) : null;
    }

    /// <summary>The descriptors this process has open now (Linux); 0 when the system does not tell.</summary>
    private static long OpenDescriptors()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.EnumerateFileSystemEntries("/proc/self/fd").LongCount() : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The soft limit on open files, where the system tells it (Linux); null when unknown or unlimited.</summary>
    private static long? DescriptorLimit()
    {
        const string limits = "/proc/self/limits";
        try
        {
            if (!File.Exists(limits))
            {
                return null;
            }

            foreach (var line in File.ReadLines(limits))
            {
                // "Max open files            1024                 4096                 files"
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                    return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }
}
