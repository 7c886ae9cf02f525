namespace Varnicle.Engine.Services.Credentials;

/// <summary>
/// Picks where this machine keeps the remembered password: the desktop's Secret Service when the
/// session bus offers one, otherwise an owner-only file in the data folder (DPAPI-sealed on
/// Windows). It logs once which store is in use, never a secret.
/// </summary>
public static class CredentialStoreChooser
{
    /// <summary>The file the fallback store uses inside the data folder.</summary>
    public const string FileName = "credentials.json";

    /// <param name="busAddress">The D-Bus to look for a Secret Service on; null means this login's session bus.</param>
    public static async Task<ICredentialStore> OpenAsync(string dataDir, string application, IDebugLog log, TimeSpan timeout, string? busAddress = null)
    {
        string whyNot = "this is not a Linux desktop";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var (secretService, reason) = await SecretServiceCredentialStore.TryOpenAsync(application, log, timeout, busAddress).ConfigureAwait(false);
            if (secretService is not null)
            {
                log.Info($"The remembered login is kept in {secretService.Description}.");
                return secretService;
            }

            whyNot = reason;
        }

        var file = new FileCredentialStore(Path.Combine(dataDir, FileName), log);
        log.Info($"The remembered login is kept in {file.Description}; no Secret Service is used because {whyNot}.");
        return file;
    }
}
