using System.Runtime.CompilerServices;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

internal static class ModuleSetup
{
    /// <summary>
    /// Chooses the null sound device before any test runs: changing the native environment later,
    /// while other tests' threads read it, is not safe.
    /// </summary>
#pragma warning disable CA2255 // A test assembly's one-time process set-up is what module initializers are for.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => NullSound.Install();
}
