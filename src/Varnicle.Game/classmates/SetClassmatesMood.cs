using System.Collections;

namespace Varnicle.Game.Classmates;

/// <summary>
/// Loads the current player's stored classmates when the school starts: each one's mood ("normal")
/// and whether each has ever been happy ("max"), which makes a phone contact.
/// </summary>
public sealed class SetClassmatesMood : Component
{
    public const string NormalKind = "normal";
    public const string MaxKind = "max";

    /// <summary>The classmates in the order of the server's replies.</summary>
    [Wired] internal ClassmateActions[] classmatesMood = [];

    public string GetNpcsURL = "";

    private GameServerClient? server;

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

    private IEnumerator Load(string kind)
    {
        server ??= new GameServerClient(Services);
        var request = server.GetNpcs(GetNpcsURL, server.CurrentPlayerName, kind);
        yield return request;
        var reply = ServerReply.Split(request.Text, GameScripts.GetNpcs, Services.Log);
        for (int i = 0; i < classmatesMood.Length; i++)
        {
            if (!reply.TryGetInt(i, out int value))
            {
                yield break;
            }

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
