namespace Varnicle.Engine.Services;

/// <summary>Keeps secrets for the run only, never on disk. Used until a protected store is configured, and by tests.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    public string? Get(string key) => secrets.GetValueOrDefault(key);

    public void Set(string key, string secret) => secrets[key] = secret;

    public void Delete(string key) => secrets.Remove(key);
}
