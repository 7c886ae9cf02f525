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

    /// <summary>The cap for a descriptor limit: a quarter of it, but at least 320 descriptors, are kept for everything else.</summary>
    public static long FromDescriptorLimit(long descriptors)
    {
        // The runtime alone holds about 200 (mostly its own files) before the first database connection.
        var reserve = Math.Max(320, descriptors / 4);
        return Math.Max(16, descriptors - reserve);
    }

    /// <summary>The setting when given (above 0), else the cap for this process's descriptor limit; null for no cap.</summary>
    public static long? Choose(int setting)
    {
        if (setting > 0)
        {
            return setting;
        }

        return DescriptorLimit() is { } limit ? FromDescriptorLimit(limit) : null;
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
