namespace Varnicle.Engine.Services;

/// <summary>Plays sound clips. A machine without a sound device gets the silent device and carries on.</summary>
public interface IAudioDevice
{
    void PlayOneShot(string clip, float volume);
}
