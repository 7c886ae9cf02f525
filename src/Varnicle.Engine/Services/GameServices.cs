namespace Varnicle.Engine.Services;

/// <summary>
/// The platform services that outlive scenes: input, preferences, credentials, the log, sound,
/// text measurement, randomness, the local clock, the HTTP form client with the game server's address, and the screen.
/// </summary>
public sealed class GameServices
{
    public GameServices(
        IDebugLog log,
        PreferenceStore preferences,
        ICredentialStore credentials,
        ITextMeasurer textMeasurer,
        IAudioDevice audio,
        IRandomSource random,
        ILocalClock clock,
        IScreen screen,
        IFormClient http,
        string serverAddress,
        bool isAndroid = false)
        : this(log, preferences, credentials, textMeasurer, audio, random, clock, screen, http, ServerEndpoint.At(serverAddress), isAndroid)
    {
    }

    public GameServices(
        IDebugLog log,
        PreferenceStore preferences,
        ICredentialStore credentials,
        ITextMeasurer textMeasurer,
        IAudioDevice audio,
        IRandomSource random,
        ILocalClock clock,
        IScreen screen,
        IFormClient http,
        ServerEndpoint server,
        bool isAndroid = false)
    {
        Log = log;
        Preferences = preferences;
        Credentials = credentials;
        TextMeasurer = textMeasurer;
        Audio = audio;
        Random = random;
        Clock = clock;
        Screen = screen;
        Http = http;
        Server = server;
        IsAndroid = isAndroid;
    }

    public InputState Input { get; } = new();

    public IDebugLog Log { get; }

    public PreferenceStore Preferences { get; }

    public ICredentialStore Credentials { get; }

    public ITextMeasurer TextMeasurer { get; }

    public IAudioDevice Audio { get; }

    public IRandomSource Random { get; set; }

    public ILocalClock Clock { get; }

    public IScreen Screen { get; }

    public IFormClient Http { get; }

    /// <summary>Where the game server is: the address the player or the settings gave, or the bundled server once it has started.</summary>
    public ServerEndpoint Server { get; }

    /// <summary>
    /// The base address (scheme and host) of the game server, e.g. "http://127.0.0.1:5080": the bundled
    /// server's, or the one the player gave. Empty while the bundled server is starting and when it could not
    /// start, so that nothing is sent to an address nobody named.
    /// </summary>
    public string ServerAddress => Server.Address ?? "";

    /// <summary>
    /// How much larger than designed the texts are drawn (the player's text size): a text on a canvas grows
    /// by up to this much as far as it still fits its box, a speech bubble grows with its text
    /// (1 is as designed; kept between 0.5 and 3).
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>The loudness every sound source plays at, from 0 (silent) to 1 (as recorded).</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The player asked for reduced motion: a clip played on an object (a pop, a slide) shows its end at once.</summary>
    public bool ReducedMotion { get; set; }

    private float uiScale = 1f;
    private float soundVolume = 1f;

    /// <summary>
    /// The player whose login opened the game server's session in this run (the form client's cookie jar),
    /// or null before a login and after a logout or a lost session. A session never outlives the run.
    /// </summary>
    public string? SessionPlayer { get; set; }

    /// <summary>The platform's identity: this desktop build is never Android.</summary>
    public bool IsAndroid { get; }
}
