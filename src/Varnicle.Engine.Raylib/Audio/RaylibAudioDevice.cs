using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Audio;

/// <summary>
/// Plays clips from Content/sounds/&lt;name&gt;.wav through Raylib's audio device. Each clip is loaded
/// once, with a few voices so that quick repeats overlap instead of cutting each other off.
/// A missing clip is logged once and then plays nothing.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Sound[]?> clips = new(StringComparer.Ordinal);
    private readonly string folder;
    private readonly IDebugLog log;

    public RaylibAudioDevice(string contentRoot, IDebugLog log)
    {
        folder = Path.Combine(contentRoot, "sounds");
        this.log = log;
    }

    public void PlayOneShot(string clip, float volume)
    {
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            clips[clip] = voices;
        }

        if (voices is null)
        {
            return;
        }

        var voice = voices[0];
        foreach (var v in voices)
        {
            if (!RL.IsSoundPlaying(v))
            {
                voice = v;
                break;
            }
        }

        RL.SetSoundVolume(voice, Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f));
        RL.PlaySound(voice);
        Started++;
    }

    /// <summary>Clips started so far (a missing clip starts nothing).</summary>
    internal long Started { get; private set; }

    /// <summary>True when the clip has been loaded and can play.</summary>
    internal bool IsLoaded(string clip) => clips.TryGetValue(clip, out var voices) && voices is not null;

    private Sound[]? Load(string clip)
    {
        string path = Path.Combine(folder, clip + ".wav");
        if (!File.Exists(path))
        {
            log.Warn($"The sound '{path}' is missing; it plays nothing.");
            return null;
        }

        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            log.Warn($"The sound '{path}' cannot be read; it plays nothing.");
            return null;
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++)
        {
            voices[i] = RL.LoadSoundAlias(sound);
        }

        return voices;
    }

    public void Dispose()
    {
        foreach (var voices in clips.Values)
        {
            if (voices is null)
            {
                continue;
            }

            for (int i = voices.Length - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(voices[i]);
            }

            RL.UnloadSound(voices[0]);
        }

        clips.Clear();
        RL.CloseAudioDevice();
    }
}
