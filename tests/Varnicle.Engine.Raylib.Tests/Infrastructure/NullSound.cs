using System.Runtime.InteropServices;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>
/// Points ALSA at a sound device that plays into nothing, so the window tests open a real sound
/// device on machines without a sound card (and never beep on a developer's speakers). A machine
/// whose ALSA configuration is already chosen by ALSA_CONFIG_PATH keeps it.
/// </summary>
public static partial class NullSound
{
    private static readonly object Gate = new();
    private static bool installed;

    internal static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        lock (Gate)
        {
            if (installed)
            {
                return;
            }

            installed = true;
            string path = Path.Combine(Path.GetTempPath(), "varnicle-alsa-null.conf");
            File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type null }\n");

            // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
            _ = SetEnv("ALSA_CONFIG_PATH", path, 0);
        }
    }

    /// <summary>Why sound cannot be tested here, or null when it can.</summary>
    public static string? NoSoundReason()
    {
        if (WindowFactAttribute.NoDisplayReason() is { } noDisplay)
        {
            return noDisplay;
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            return "No sound library: libasound.so.2 (ALSA) is not installed, so no sound device can open.";
        }

        NativeLibrary.Free(handle);
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
