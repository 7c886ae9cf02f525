namespace Varnicle.Engine.Services;

/// <summary>Plays nothing but remembers what it was asked to play (tests read it).</summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly List<string> played = [];

    public IReadOnlyList<string> Played => played;

    public void PlayOneShot(string clip, float volume)
    {
        if (played.Count < 10_000)
        {
            played.Add(clip);
        }
    }
}
