namespace Varnicle.Engine.Services;

/// <summary>Protected storage for secrets such as a remembered password.</summary>
public interface ICredentialStore
{
    string? Get(string key);

    void Set(string key, string secret);

    void Delete(string key);
}
