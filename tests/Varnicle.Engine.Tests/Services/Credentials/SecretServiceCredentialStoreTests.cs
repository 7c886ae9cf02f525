/*
 * Checks the credential store that talks to the desktop's Secret Service, and the chooser that
 * picks a store. Changes are made with Set and Delete and reach the service in the background, so
 * a test awaits or polls FlushAsync before relying on them. Tests marked SecretServiceFact use a
 * real daemon, and each takes a random application name. The last test needs no daemon: it points
 * the chooser at a dead bus address and expects the file store.
 */
using Varnicle.Engine.Services.Credentials;

namespace Varnicle.Engine.Tests.Services.Credentials;

public sealed class SecretServiceCredentialStoreTests
{
    /// <summary>
    /// Limits the opening of a store and also the wait for a flush in the frame loop test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// TryOpenAsync reports failure by a null store and a reason, so the reason is put into the
    /// assertion message.
    /// </summary>
    private static async Task<SecretServiceCredentialStore> OpenAsync(string application, MemoryDebugLog log)
    {
        var (store, whyNot) = await SecretServiceCredentialStore.TryOpenAsync(application, log, Timeout);
        Assert.True(store is not null, $"The Secret Service should be there: {whyNot}");
        return store!;
    }

    [SecretServiceFact]
    public async Task A_password_is_stored_read_replaced_and_deleted_through_the_real_daemon()
    {
        // An application name of its own, so runs and other programs never see each other's items.
        string application = "varnicle-test-" + Guid.NewGuid().ToString("N");
        var log = new MemoryDebugLog();

        // Each store is disposed before the next one opens, so every value read at the start of a
        // block must come from the daemon and not from an earlier store's memory.
        await using (var first = await OpenAsync(application, log))
        {
            Assert.Null(first.Get("Password"));
            first.Set("Password", "first pass");
            await first.FlushAsync();
        }

        await using (var second = await OpenAsync(application, log))
        {
            Assert.Equal("first pass", second.Get("Password"));
            second.Set("Password", "sec ond&=ü");
            await second.FlushAsync();
        }

        await using (var third = await OpenAsync(application, log))
        {
            // Replaced, not added: one item holds the newer password.
            Assert.Equal("sec ond&=ü", third.Get("Password"));
            third.Delete("Password");
            // Read before the flush: the store answers from its own state at once, without waiting
            // for the service.
            Assert.Null(third.Get("Password"));
            await third.FlushAsync();
        }

        await using (var fourth = await OpenAsync(application, log))
        {
            // A fresh store finds nothing, so the deletion reached the daemon, and no older copy
            // of the password was left to turn up.
            Assert.Null(fourth.Get("Password"));
        }

        Assert.DoesNotContain(log.Lines, l => l.Contains("pass", StringComparison.Ordinal) || l.Contains("ond", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }

    [SecretServiceFact]
    public async Task A_caller_that_keeps_the_thread_it_resumed_on_does_not_stall_the_store()
    {
        string application = "varnicle-test-" + Guid.NewGuid().ToString("N");
        var log = new MemoryDebugLog();
        // Does not return to a captured context, so the code below may go on running on the very
        // thread that completed the opening.
        var (store, whyNot) = await SecretServiceCredentialStore.TryOpenAsync(application, log, Timeout).ConfigureAwait(false);
        Assert.True(store is not null, whyNot);

        // Like the game: the thread that resumed here runs the frame loop from now on and never returns.
        store!.Set("Password", "secret");
        // Not awaited on purpose, since awaiting would give the thread back and hide a store that
        // needs it to finish its work.
        var flush = store.FlushAsync();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Keeps the thread busy as a frame loop would. The flush can complete only if the store's
        // work runs elsewhere, and the time limit turns a stall into a failed assertion instead of
        // a hang.
        while (!flush.IsCompleted && waited.Elapsed < Timeout)
        {
            Thread.Sleep(10);
        }

        Assert.True(flush.IsCompleted, "The change never reached the Secret Service.");
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        store.Delete("Password");
        await store.DisposeAsync();
    }

    [Fact]
    public async Task Without_a_session_bus_the_chooser_falls_back_to_the_owner_only_file()
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-chooser-").FullName;
        try
        {
            // A bus address where nothing listens stands for a machine without a desktop session.
            var log = new MemoryDebugLog();
            // The socket path lies in the new, empty folder, so connecting fails whether or not
            // the machine running the test has a session bus.
            var store = await CredentialStoreChooser.OpenAsync(folder, "varnicle-test", log, TimeSpan.FromSeconds(3), "unix:path=" + Path.Combine(folder, "no-bus"));

            var file = Assert.IsType<FileCredentialStore>(store);
            Assert.Equal(Path.Combine(folder, CredentialStoreChooser.FileName), file.Path);
            // The fallback must be announced in the log, and only once.
            Assert.Single(log.Lines, l => l.Contains("remembered login is kept in", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
