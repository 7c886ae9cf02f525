/*
 * Plays clips through a hidden window's audio device and checks which were loaded, how many were
 * started and what was logged. The constructor puts one good clip and one broken file in the
 * content folder; the window reads from there and writes to the shared memory log. Each window is
 * opened and closed inside WindowThread.Run, before Dispose releases the folder.
 */
namespace Varnicle.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The window's sound device on ALSA's null device. It really opens and plays, but as fast as it
/// can, so the tests look at what was loaded and started rather than at what is still sounding.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly TestContent content = new(withFonts: false);
    private readonly MemoryDebugLog log = new();

    public SoundTests()
    {
        content.Tone("beep", 0.5f);
        // This file exists but cannot be decoded, unlike "silence", which has no file at all.
        File.WriteAllText(Path.Combine(content.Root, "sounds", "broken.wav"), "not a sound");
    }

    public void Dispose() => content.Dispose();

    [SoundFact]
    public void Clips_load_from_the_sounds_folder_and_missing_or_broken_ones_are_logged_once_and_skipped() => WindowThread.Run(() =>
    {
        using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, ContentRoot = content.Root, Hidden = true, Log = log });
        Assert.True(window.HasSound, "no sound device opened: " + string.Join(" | ", log.Lines));
        var device = Assert.IsType<RaylibAudioDevice>(window.Audio);

        device.PlayOneShot("beep", 0.5f);
        // A volume that is not a number or is above 1 must still start the clip, which makes three
        // starts in all.
        device.PlayOneShot("beep", float.NaN);
        device.PlayOneShot("beep", 7f);
        // The second round shows that a failed clip is remembered: its log line must stay single.
        // The empty name must not start anything either.
        for (int i = 0; i < 2; i++)
        {
            device.PlayOneShot("silence", 1f);
            device.PlayOneShot("broken", 1f);
            device.PlayOneShot("", 1f);
        }

        Assert.True(device.IsLoaded("beep"));
        Assert.Equal(3, device.Started);
        Assert.False(device.IsLoaded("silence"));
        Assert.False(device.IsLoaded("broken"));
        Assert.Single(log.Lines, l => l.Contains("silence.wav", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("broken.wav", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("beep", StringComparison.Ordinal));
    });

    [SoundFact]
    public void A_switched_off_source_starts_nothing_through_the_window() => WindowThread.Run(() =>
    {
        using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, ContentRoot = content.Root, Hidden = true, Log = log });
        var device = Assert.IsType<RaylibAudioDevice>(window.Audio);
        var services = WindowRun.ServicesFor(window, log);
        var manager = new SceneManager(services);
        AudioSource? source = null;
        manager.Register("Sound", s => source = s.CreateObject("Speaker").AddComponent<AudioSource>());
        manager.LoadScene("Sound");

        source!.Enabled = false;
        // A disabled source drops the request and does not save it for later: after it is enabled,
        // the count is 1, not 2.
        source.PlayOneShot(new AudioClip("beep"));
        Assert.Equal(0, device.Started);
        source.Enabled = true;
        source.PlayOneShot(new AudioClip("beep"));
        Assert.Equal(1, device.Started);
    });
}
