using System.Collections;

namespace Varnicle.Game.Classmates;

/// <summary>
/// Loads the current player's stored classmates when the school starts: each one's mood ("normal")
/// and whether each has ever been happy ("max"), which makes a phone contact.
/// </summary>
public sealed class SetClassmatesMood : Component
{
    public const string NormalKind = Npcs.NormalKind;
    public const string MaxKind = Npcs.MaxKind;

    /// <summary>The classmates in the order of the server's replies.</summary>
    [Wired] private ClassmateActions[] classmatesMood = [];

    public string GetNpcsURL = "";

    private GameServerClient? server;

    /// <summary>The builder's wiring step: the classmates, in the order of the server's replies.</summary>
    public void Wire(IReadOnlyList<ClassmateActions> classmates)
    {
        ArgumentNullException.ThrowIfNull(classmates);
        classmatesMood = [.. classmates];
    }

    protected override void Start()
    {
        server = new GameServerClient(Services);
        if (GetNpcsURL.Length == 0)
        {
            GetNpcsURL = server.AddressOf(GameScripts.GetNpcs);
        }

        StartSequence(GetNpcsMood());
        StartSequence(GetNpcsMax());
    }

    public IEnumerator GetNpcsMood() => Load(NormalKind);

    public IEnumerator GetNpcsMax() => Load(MaxKind);

    /// <summary>How the last load of the stored contacts (the "max" moods) ended.</summary>
    public StoredLoad ContactsLoad { get; private set; }

    private IEnumerator Load(string kind)
    {
        server ??= new GameServerClient(Services);
        var request = server.GetNpcs(GetNpcsURL, server.CurrentPlayerName, kind);
        yield return request;
        var outcome = request.Failed ? StoredLoad.Unreached : request.Text == ReplyWords.NotLoggedIn ? StoredLoad.LoginOver : StoredLoad.Loaded;
        if (kind == MaxKind)
        {
            ContactsLoad = outcome;
        }

        if (outcome != StoredLoad.Loaded)
        {
            Services.Log.Warn($"The classmates' stored moods ({kind}) did not come: {(outcome == StoredLoad.Unreached ? "no reply from the game server" : "the game server has no session for this player")}.");
            yield break;
        }

        var reply = MoodsReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetNpcs} reply ({kind}) is not as expected: {fault}");
        }
        else if (reply.Moods.Count < classmatesMood.Length)
        {
            Services.Log.Warn($"The {GameScripts.GetNpcs} reply ({kind}) has {reply.Moods.Count} mood(s) for {classmatesMood.Length} classmates.");
        }

        int count = Math.Min(classmatesMood.Length, reply.Moods.Count);
        for (int i = 0; i < count; i++)
        {
            long read = reply.Moods[i];
            if (read is < int.MinValue or > int.MaxValue)
            {
                Services.Log.Warn($"The stored mood of npc{i + 1} ({kind}) is no mood: {read}");
                yield break;
            }

            int value = (int)read;
            if (kind == NormalKind)
            {
                // A reply that comes late must not undo what the player did meanwhile: that mood is newer than the stored one.
                if (classmatesMood[i].MoodSetThisVisit)
                {
                    Services.Log.Info($"The stored mood of {classmatesMood[i].GameObject.Name} came after the player had changed it; the new mood stays.");
                    continue;
                }

                classmatesMood[i].SetMood(value);
            }
            else if (value >= 1)
            {
                classmatesMood[i].firstHappyFace = true;
            }
        }
    }
}

/// <summary>How a load of stored values from the game server ended.</summary>
public enum StoredLoad
{
    /// <summary>Not asked yet, or the reply has not come.</summary>
    Pending,

    /// <summary>The server answered with the values.</summary>
    Loaded,

    /// <summary>No reply at all: no connection, the time limit, a server fault.</summary>
    Unreached,

    /// <summary>The server no longer knows this run's login.</summary>
    LoginOver,
}
