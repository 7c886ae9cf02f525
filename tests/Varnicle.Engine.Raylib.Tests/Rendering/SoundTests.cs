namespace Varnicle.Engine.Raylib.Tests;

/// <summary>The window's sound device, on ALSA's null device (plays into nothing, but really plays).</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests
{
    [SoundFact]
    public void Clips_play_from_the_sounds_folder_overlap_up_to_four_times_and_a_missing_one_is_logged_once()
    {
        NullSound.Install();
        using var content = new TestContent(withFonts: false);
        content.Tone("beep", 2f);
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, ContentRoot = content.Root, Hidden = true, Log = log });
        Assert.True(window.HasSound, "no sound device opened: " + string.Join(" | ", log.Lines));
        var device = Assert.IsType<RaylibAudioDevice>(window.Audio);

        device.PlayOneShot("beep", 0.5f);
        Assert.Equal(1, device.VoicesPlaying("beep"));
        device.PlayOneShot("beep", float.NaN);
        device.PlayOneShot("beep", 7f);
        Assert.Equal(3, device.VoicesPlaying("beep"));
        device.PlayOneShot("beep", 1f);
        device.PlayOneShot("beep", 1f);
        Assert.Equal(4, device.VoicesPlaying("beep"));

        device.PlayOneShot("silence", 1f);
        device.PlayOneShot("silence", 1f);
        device.PlayOneShot("", 1f);
        Assert.Equal(0, device.VoicesPlaying("silence"));
        Assert.Single(log.Lines, l => l.Contains("silence.wav", StringComparison.Ordinal));
    }

    [SoundFact]
    public void A_switched_off_source_plays_nothing_through_the_window()
    {
        NullSound.Install();
        using var content = new TestContent(withFonts: false);
        content.Tone("beep", 2f);
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, ContentRoot = content.Root, Hidden = true, Log = log });
        var device = Assert.IsType<RaylibAudioDevice>(window.Audio);
        var services = new GameServices(
            log,
            new PreferenceStore(null, log),
            new MemoryCredentialStore(),
            window.TextMeasurer,
            window.Audio,
            new SeededRandom(1),
            new FixedClock(new DateTime(2026, 9, 14, 8, 0, 0, DateTimeKind.Local)),
            window.Screen,
            new ScriptedFormClient());
        var manager = new SceneManager(services);
        AudioSource? source = null;
        manager.Register("Sound", s => source = s.CreateObject("Speaker").AddComponent<AudioSource>());
        manager.LoadScene("Sound");

        source!.Enabled = false;
        source.PlayOneShot(new AudioClip("beep"));
        Assert.Equal(0, device.VoicesPlaying("beep"));
        source.Enabled = true;
        source.PlayOneShot(new AudioClip("beep"));
        Assert.Equal(1, device.VoicesPlaying("beep"));
    }
}
