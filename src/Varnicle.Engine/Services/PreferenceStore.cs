/*
 * Keeps preferences in a dictionary that answers the reads, with the JSON file as its copy on
 * disk. The constructor loads the file once, and later changes to the file by others are not
 * picked up. Each setter, and a delete that finds its key, changes the dictionary first and then
 * rewrites the whole file from it. Read and write failures of the expected kinds go to the log, so
 * callers carry on with the values in memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Varnicle.Engine.Services;

/// <summary>
/// Persistent strings and integers, kept in a JSON file that is written atomically after every change.
/// A missing or corrupt file means defaults and a log line, never a crash.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Holds only strings and boxed ints; the getters' type tests and the cast in Save depend on
    /// that.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly IDebugLog log;

    /// <param name="path">The JSON file, or null to keep the values in memory only.</param>
    public PreferenceStore(string? path, IDebugLog log)
    {
        Path = path;
        this.log = log;
        // Load reads Path and may write to the log, so both must be set before it runs.
        Load();
    }

    public string? Path { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        // A key stored as a string also yields the default: after SetString("volume", "5"),
        // GetInt("volume") returns 0.
        return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (Path is null || !File.Exists(Path))
        {
            return;
        }

        try
        {
            // A name given twice is a damaged file too: which of its values was meant is unknown.
            var root = JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new JsonException("The preferences file does not hold a JSON object.");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                {
                    // Filled directly rather than through SetString, which would rewrite the file
                    // during loading.
                    values[key] = v.GetValue<string>();
                }
                else if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number && n.TryGetValue(out int i))
                {
                    // Only numbers that fit an int get here; 1.5 or 3000000000 is logged and
                    // skipped, and the next Save drops it from the file.
                    values[key] = i;
                }
                else
                {
                    log.Warn($"Preference '{key}' has an unsupported value and was ignored.");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            values.Clear();
            log.Warn($"The preferences file '{Path}' could not be read ({ex.Message}); starting with defaults.");
            // The next Save replaces the damaged file, so its content is copied first; a later
            // copy overwrites this one.
            KeepCorruptCopy();
        }
    }

    private void KeepCorruptCopy()
    {
        try
        {
            File.Copy(Path!, Path + ".corrupt", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The unreadable preferences file could not be kept aside: {ex.Message}");
        }
    }

    private void Save()
    {
        if (Path is null)
        {
            return;
        }

        var root = new JsonObject();
        // Ordinal key order makes the file's text independent of the order in which values were
        // set.
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        }

        try
        {
            AtomicFile.Replace(Path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next successful Save writes it too.
            log.Error($"The preferences could not be saved to '{Path}': {ex.Message}");
        }
    }
}
