namespace Varnicle.Engine.Rendering;

/// <summary>A sound source on an object: switched on and off through <see cref="Component.Enabled"/>; plays one-shot clips.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    /// <summary>Plays the clip once at its volume times the game's sound volume; a switched-off source (or a missing clip) plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Services.Audio.PlayOneShot(clip.Name, Volume * Services.SoundVolume);
    }
}
