/*
 * Checks a credential store that keeps its secrets in a file. Each test works in a temporary
 * folder of its own, as xUnit makes a new instance of the class for each test and disposes it
 * afterwards. Opening a second store on the same path stands for a restart, so what it returns
 * must have come from the disk. The tests also cover file permissions on Unix, damaged contents
 * and a path that cannot be written, where problems must end up in the log and not as exceptions.
 */
using Varnicle.Engine.Services.Credentials;

namespace Varnicle.Engine.Tests.Services.Credentials;

public sealed class FileCredentialStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("varnicle-creds-").FullName;
    private readonly MemoryDebugLog log = new();

    /// <summary>
    /// The "data" folder does not exist at first, so the store has to create it on the first write.
    /// </summary>
    private string StorePath => Path.Combine(folder, "data", "credentials.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_secret_survives_a_restart_is_replaced_and_deleted()
    {
        new FileCredentialStore(StorePath, log).Set("Password", "first pass");
        var reopened = new FileCredentialStore(StorePath, log);
        Assert.Equal("first pass", reopened.Get("Password"));

        reopened.Set("Password", "sec ond&=ü");
        Assert.Equal("sec ond&=ü", new FileCredentialStore(StorePath, log).Get("Password"));

        reopened.Delete("Password");
        // Read through a new store, so the deletion must have reached the file and not just the
        // memory of the open one.
        Assert.Null(new FileCredentialStore(StorePath, log).Get("Password"));
        Assert.DoesNotContain("sec ond", File.ReadAllText(StorePath), StringComparison.Ordinal);
        // No temporary file may stay behind, as it could still hold a secret.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "*.tmp"));
        // "pass" and "ond" are parts of the two secrets. "pass" is matched by case, so the key
        // name "Password" would not trip it.
        Assert.DoesNotContain(log.Lines, l => l.Contains("pass", StringComparison.Ordinal) || l.Contains("ond", StringComparison.Ordinal));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_file_is_readable_by_its_owner_only()
    {
        new FileCredentialStore(StorePath, log).Set("Password", "secret");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_others_could_read_is_made_owner_only_when_opened()
    {
        new FileCredentialStore(StorePath, log).Set("Password", "secret");
        // Widens the permissions by hand, so the check below can pass only if opening or reading
        // the store narrows them again.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("secret", new FileCredentialStore(StorePath, log).Get("Password"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON of the wrong shape, a secret that is a number, an
    /// object without secrets, and an empty file. All must be treated alike.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"secrets\": {\"Password\": 42}}")]
    [InlineData("{\"version\": 1}")]
    [InlineData("")]
    public void A_damaged_store_means_nothing_remembered_and_the_next_change_repairs_it(string damaged)
    {
        // The file is written here without the store's help, so its folder must be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, damaged);

        var store = new FileCredentialStore(StorePath, log);
        Assert.Null(store.Get("Password"));
        Assert.Contains(log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));

        store.Set("Password", "fresh");
        // A new store reads the value back, which shows that the damaged file was replaced by a
        // readable one.
        Assert.Equal("fresh", new FileCredentialStore(StorePath, log).Get("Password"));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_written_is_logged_not_thrown()
    {
        // A folder where the file should be cannot be read as a file.
        Directory.CreateDirectory(StorePath);
        var store = new FileCredentialStore(StorePath, log);

        Assert.Null(store.Get("Password"));
        // Must return normally although nothing can be saved; an exception here would fail the
        // test.
        store.Set("Password", "x");
        Assert.Contains(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }
}
