namespace Varnicle.ArtGen.Output;

/// <summary>
/// The generated files, keyed by their path under the content folder ('/'-separated).
/// Everything is built in memory first, so a run either writes all of it or, in check mode,
/// compares all of it with what is committed.
/// </summary>
public sealed class ContentSet
{
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, byte[]>> Files => files;

    public int Count => files.Count;

    public void Add(string relativePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!files.TryAdd(relativePath, bytes))
        {
            throw new InvalidOperationException($"Two generated files share the path '{relativePath}'.");
        }
    }

    public bool Contains(string relativePath) => files.ContainsKey(relativePath);

    /// <summary>Writes every file, touching only those whose bytes changed; returns how many were written.</summary>
    public int WriteTo(string contentRoot)
    {
        var written = 0;
        foreach (var (path, bytes) in files)
        {
            var full = FullPath(contentRoot, path);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }

        return written;
    }

    /// <summary>Paths whose committed bytes differ from (or lack) the generated ones.</summary>
    public IReadOnlyList<string> Differences(string contentRoot)
    {
        var different = new List<string>();
        foreach (var (path, bytes) in files)
        {
            var full = FullPath(contentRoot, path);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                different.Add(path);
            }
        }

        return different;
    }

    /// <summary>Files present in the given content sub-folders that this run does not produce.</summary>
    public IReadOnlyList<string> Strays(string contentRoot, IEnumerable<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var strays = new List<string>();
        foreach (var folder in folders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                if (!files.ContainsKey(relative))
                {
                    strays.Add(relative);
                }
            }
        }

        strays.Sort(StringComparer.Ordinal);
        return strays;
    }

    private static string FullPath(string root, string relative) =>
        Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
