namespace Varnicle.Game.Settings;

/// <summary>
/// The player's settings, kept in the preference store: text size, reading speed, sound volume,
/// full screen and reduced motion. A missing or unknown value reads as the default, which is the
/// game as it always was: 100 % text, normal reading speed, full volume, a window, motion on.
/// </summary>
public sealed class GameSettings(PreferenceStore preferences)
{
    public const string TextSizeKey = "TextSize";
    public const string ReadingSpeedKey = "ReadingSpeed";
    public const string SoundVolumeKey = "SoundVolume";
    public const string FullScreenKey = "FullScreen";
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>The text sizes on offer, in percent of the designed size.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The reading speeds on offer: 0 slow, 1 normal, 2 fast.</summary>
    public static readonly string[] ReadingSpeeds = ["Slow", "Normal", "Fast"];

    /// <summary>The sound volumes on offer, in percent.</summary>
    public static readonly int[] SoundVolumes = [0, 25, 50, 75, 100];

    // Characters typed a second, and how much longer than usual a line stays, at each reading speed.
    private static readonly float[] CharactersPerSecond = [10f, 20f, 40f];
    private static readonly float[] LineTimeFactors = [1.5f, 1f, 0.75f];

    public static GameSettings Of(GameServices services) => new(services.Preferences);

    public int TextSize
    {
        get => OneOf(preferences.GetInt(TextSizeKey, 100), TextSizes, 100);
        set => preferences.SetInt(TextSizeKey, OneOf(value, TextSizes, 100));
    }

    public int ReadingSpeed
    {
        get => Math.Clamp(preferences.GetInt(ReadingSpeedKey, 1), 0, ReadingSpeeds.Length - 1);
        set => preferences.SetInt(ReadingSpeedKey, Math.Clamp(value, 0, ReadingSpeeds.Length - 1));
    }

    public int SoundVolume
    {
        get => OneOf(preferences.GetInt(SoundVolumeKey, 100), SoundVolumes, 100);
        set => preferences.SetInt(SoundVolumeKey, OneOf(value, SoundVolumes, 100));
    }

    public bool FullScreen
    {
        get => preferences.GetInt(FullScreenKey, 0) == 1;
        set => preferences.SetInt(FullScreenKey, value ? 1 : 0);
    }

    public bool ReducedMotion
    {
        get => preferences.GetInt(ReducedMotionKey, 0) == 1;
        set => preferences.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Seconds per typed character in a speech bubble; 0 (the whole text at once) with reduced motion.</summary>
    public float TimePerCharacter => ReducedMotion ? 0f : 1f / CharactersPerSecond[ReadingSpeed];

    /// <summary>How much longer than usual a line stays on screen at this reading speed.</summary>
    public float LineTimeFactor => LineTimeFactors[ReadingSpeed];

    /// <summary>Puts the settings into effect: the interface's scale, the sound volume, full screen, reduced motion (pops and slides show their end at once).</summary>
    public void Apply(GameServices services)
    {
        services.UiScale = TextSize / 100f;
        services.SoundVolume = SoundVolume / 100f;
        services.Screen.FullScreen = FullScreen;
        services.ReducedMotion = ReducedMotion;
    }

    /// <summary>The next value after <paramref name="current"/>, round to the first after the last.</summary>
    public static int Next(int current, int[] values)
    {
        int at = Array.IndexOf(values, current);
        return values[(at + 1) % values.Length];
    }

    private static int OneOf(int value, int[] allowed, int fallback) => Array.IndexOf(allowed, value) >= 0 ? value : fallback;
}
