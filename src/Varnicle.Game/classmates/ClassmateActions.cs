using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Classmates;

/// <summary>
/// A classmate's mood on the scale -3..+3, the seven markers above the head that show it, whether
/// the classmate has ever been happy (which makes a phone contact), and the store of every mood
/// change on the game server for the current player.
/// </summary>
public sealed class ClassmateActions : Component
{
    public const int MinMood = -3;
    public const int MaxMood = 3;

    /// <summary>The markers in this order: three sad marks, the neutral mark, three happy marks.</summary>
    public SceneObject?[] moodObjects = new SceneObject?[7];

    public int moodNow;

    public bool firstHappyFace;

    /// <summary>The classmate's number on the game server ("npc" + number).</summary>
    internal int classmateOrder;

    internal Classmate info = new();

    public string UpdateNpcURL = "";

    private GameServerClient? server;

    // The latest store of this classmate's mood; the next one waits for it, so the server keeps the last mood set.
    private ServerRequest? lastStore;

    /// <summary>The classmate's number on the game server.</summary>
    public int ClassmateOrder => classmateOrder;

    /// <summary>The mood has been set in this visit of the school (by play or by the loading of the stored moods).</summary>
    public bool MoodSetThisVisit { get; private set; }

    protected override void Awake()
    {
        server = new GameServerClient(Services);
        if (UpdateNpcURL.Length == 0)
        {
            UpdateNpcURL = server.AddressOf(GameScripts.UpdateNpc);
        }
    }

    /// <summary>
    /// How long the student must have been away from a classmate before walking up again makes him
    /// ask: a step out of the zone and straight back, as one does standing beside him, is no new meeting.
    /// </summary>
    public const float AskAgainAfter = 1.5f;

    // When the player last walked out of this classmate's zone; none yet in this visit.
    private double? playerLeftAt;

    /// <summary>Whether the player walking into the zone now is a new meeting, worth a new request.</summary>
    public bool MeetsAnew => playerLeftAt is not { } left || Time.SinceStart - left >= AskAgainAfter;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.GameObject.Tag == PlayerTag)
        {
            playerLeftAt = Time.SinceStart;
        }
    }

    private const string PlayerTag = "Player";

    /// <summary>Sets the mood (clamped to -3..+3), redraws the markers and stores it on the server.</summary>
    public void SetMood(int currentMood)
    {
        moodNow = Math.Clamp(currentMood, MinMood, MaxMood);
        MoodSetThisVisit = true;
        if (moodNow == 1)
        {
            firstHappyFace = true;
        }

        for (int i = 0; i < moodObjects.Length; i++)
        {
            moodObjects[i]?.SetActive(IsMarkerShown(moodNow, i));
        }

        StartSequence(UpdateNpc());
    }

    /// <summary>Hides every marker until the next <see cref="SetMood"/>.</summary>
    public void InvisibleMood()
    {
        foreach (var marker in moodObjects)
        {
            marker?.SetActive(false);
        }
    }

    public Classmate GetClassmateInfo() => info;

    /// <summary>
    /// Stores the mood as it is now; the reply is not read. Two posts in flight at once could reach the server
    /// in either order and leave it with the older mood, so a store waits until this classmate's previous one
    /// has finished.
    /// </summary>
    public IEnumerator UpdateNpc()
    {
        server ??= new GameServerClient(Services);
        string mood = moodNow.ToString(CultureInfo.InvariantCulture);
        while (lastStore is { IsDone: false } previous)
        {
            yield return previous;
        }

        var request = server.UpdateNpc(
            UpdateNpcURL,
            server.CurrentPlayerName,
            Npcs.Number(classmateOrder),
            mood);
        lastStore = request;
        yield return request;
    }

    /// <summary>
    /// Whether marker <paramref name="index"/> shows for a mood: sad marks 0..2 grow with sadness,
    /// the neutral mark 3 stands alone, happy marks from 4 grow with happiness (all of them at +3).
    /// </summary>
    public static bool IsMarkerShown(int mood, int index) => mood switch
    {
        < 0 => index < 3 && index < -mood,
        0 => index == 3,
        MaxMood => index >= 4,
        _ => index >= 4 && index < 4 + mood,
    };
}
