/*
 * Keeps secrets in a dictionary backed by one JSON file. The constructor fills the dictionary
 * through Load, Get answers from memory alone, and Set and Delete change memory first and then
 * rewrite the whole file through Save. A flag in the file records whether its values are sealed,
 * so Load follows the file and not the platform it runs on. Read and write failures that are
 * caught here end as a warning in the log, not as an exception to the caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Varnicle.Engine.Services.Credentials;

/// <summary>
/// Secrets in a file of the data folder that only the user can read: created with mode 0600 (never
/// readable by others, not even for an instant), replaced atomically, and on Windows each secret is
/// sealed with the user's DPAPI key. A damaged or unreadable file means "nothing remembered" and a
/// log line; the next change writes a sound file again.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const int FormatVersion = 1;
    /// <summary>
    /// Passed to both Protect and Unprotect, which must get the same bytes: after a change here,
    /// values sealed earlier no longer open and Load drops them.
    /// </summary>
    private static readonly byte[] Entropy = "Varnicle remembered login"u8.ToArray();

    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    private readonly IDebugLog log;

    public FileCredentialStore(string path, IDebugLog log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    /// <summary>Where the secrets stand, for the start-up log line (never the secrets themselves).</summary>
    public string Description => OperatingSystem.IsWindows()
        ? $"a file sealed with Windows DPAPI ({Path})"
        : $"a file only this user can read ({Path})";

    public string? Get(string key) => secrets.GetValueOrDefault(key);

    public void Set(string key, string secret)
    {
        // An unchanged secret costs no disk write.
        if (secrets.TryGetValue(key, out var old) && old == secret)
        {
            return;
        }

        // Memory changes before the file, so if Save fails, Get still returns the new secret for
        // as long as this object lives, while the file keeps the old one.
        secrets[key] = secret;
        Save();
    }

    public void Delete(string key)
    {
        if (secrets.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        // No file is the normal state before the first Save, so it leaves the store empty without
        // a warning.
        if (!File.Exists(Path))
        {
            return;
        }

        try
        {
            // Done before parsing, so even a file with damaged contents gets its access narrowed.
            TightenMode();
            var root = JsonNode.Parse(File.ReadAllText(Path, Encoding.UTF8)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            // A file without the flag is read as holding plain values.
            bool sealedValues = root["protected"]?.GetValue<bool>() ?? false;
            if (root["secrets"] is not JsonObject stored)
            {
                throw new JsonException("the file has no secrets table");
            }

            foreach (var (key, node) in stored)
            {
                string value = node?.GetValue<string>() ?? throw new JsonException($"the entry '{key}' is empty");
                secrets[key] = sealedValues ? Unseal(value) : value;
            }
        }
#pragma warning disable CA1031 // A damaged store must never stop the game: it means nothing is remembered.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // All or nothing: if the second of two entries is bad, the first is forgotten too. The
            // file itself stays as it is until the next change, which replaces it with what memory
            // then holds.
            secrets.Clear();
            log.Warn($"The remembered login in '{Path}' cannot be read, so none is used: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Save()
    {
        try
        {
            bool seal = OperatingSystem.IsWindows();
            var stored = new JsonObject();
            foreach (var (key, value) in secrets)
            {
                stored[key] = seal ? Seal(value) : value;
            }

            var root = new JsonObject { ["version"] = FormatVersion, ["protected"] = seal, ["secrets"] = stored };
            AtomicFile.Replace(Path, stream => stream.Write(Encoding.UTF8.GetBytes(root.ToJsonString())), ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            log.Warn($"The remembered login cannot be written to '{Path}': {ex.Message}");
        }
    }

    /// <summary>A file left readable by others (copied in by hand, say) is made owner-only again.</summary>
    private void TightenMode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(Path);
        var others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // For example, mode 0644 has 0044 in common with the mask and becomes 0600, while 0700 has
        // nothing in common and is left alone.
        if ((mode & others) != 0)
        {
            log.Warn($"'{Path}' could be read by other users; it is now readable by its owner only.");
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static string Seal(string secret)
    {
        if (!OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("DPAPI exists on Windows only.");
        }

        // The sealed bytes are binary, so Base64 makes them fit a JSON string; Unseal undoes the
        // steps in reverse order.
        return Convert.ToBase64String(ProtectedData.Protect(Encoding.UTF8.GetBytes(secret), Entropy, DataProtectionScope.CurrentUser));
    }

    private static string Unseal(string stored)
    {
        if (!OperatingSystem.IsWindows())
        {
            // Reached when a sealed file is opened on another platform; Load catches it and starts
            // empty.
            throw new PlatformNotSupportedException("the file was sealed with Windows DPAPI");
        }

        return Encoding.UTF8.GetString(ProtectedData.Unprotect(Convert.FromBase64String(stored), Entropy, DataProtectionScope.CurrentUser));
    }
}
