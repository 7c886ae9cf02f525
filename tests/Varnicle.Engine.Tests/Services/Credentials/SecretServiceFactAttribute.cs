using Varnicle.Engine.Services.Credentials;

namespace Varnicle.Engine.Tests.Services.Credentials;

/// <summary>
/// A test that needs a Secret Service on the session bus. Without one it reports itself skipped
/// with the reason — unless VARNICLE_EXPECT_SECRET_SERVICE=1 says a daemon was started for the
/// tests (as .ci/run does), in which case it runs and fails loudly.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SecretServiceFactAttribute : FactAttribute
{
    public const string ExpectVariable = "VARNICLE_EXPECT_SECRET_SERVICE";

    public SecretServiceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(ExpectVariable) == "1")
        {
            return;
        }

        var (store, whyNot) = SecretServiceCredentialStore.TryOpenAsync("varnicle-probe", new MemoryDebugLog(), TimeSpan.FromSeconds(3)).GetAwaiter().GetResult();
        if (store is null)
        {
            Skip = $"No Secret Service to test against: {whyNot}. Run inside dbus-run-session with gnome-keyring unlocked, as .ci/run does.";
        }
        else
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
