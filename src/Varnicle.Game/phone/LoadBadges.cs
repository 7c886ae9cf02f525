using System.Collections;

namespace Varnicle.Game.Phone;

/// <summary>
/// The badges app: one badge per chapter in which the player has points, the chapter's name in
/// capitals and the points on a star, read from the game server each time the app opens.
/// </summary>
public sealed class LoadBadges : Component
{
    public const string NoPoints = "0";

    [Wired] public SceneObject[] badges = [];

    /// <summary>The rows' scroller: each opening starts at the top, and scrolls only over rows with badges.</summary>
    [Wired] public BadgeScroller? scroller;

    /// <summary>The line the screen shows instead of no badges at all: none earned yet, or the server's silence.</summary>
    [Wired] public Text? note;

    public const string NoBadges = "No badges yet. Answer questions right to earn points in a chapter.";
    public const string NoServer = "The game server cannot be reached. Try again in a moment.";
    public const string LoginOver = "Your login has run out. Menu (Q) takes you back to log in again.";
    public string BadgesURL = "";
    public string[] load = [];

    private GameServerClient? server;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    protected override void Awake() => BadgesURL = Server.AddressOf(GameScripts.GetChapPoints);

    /// <summary>Hides every badge, asks for the chapters' points and shows a badge for each pair that is not exactly "0".</summary>
    public IEnumerator GetBadges()
    {
        foreach (var badge in badges)
        {
            badge.SetActive(false);
        }

        scroller?.Show(0);
        Say("");
        var request = Server.GetChapPoints(BadgesURL, Server.CurrentPlayerName);
        yield return request;
        try
        {
            yield return Fill(request);
        }
        finally
        {
            // However the list ended, the view starts at the top and scrolls over the filled rows only.
            scroller?.Show(0);
            if (request.Failed)
            {
                Say(NoServer);
            }
            else if (request.Text == ReplyWords.NotLoggedIn)
            {
                Services.SessionPlayer = null;
                Say(LoginOver);
            }
            else if (!badges.Any(b => b.ActiveSelf))
            {
                Say(NoBadges);
            }
        }
    }

    private void Say(string line)
    {
        if (note is not null)
        {
            note.Content = line;
        }
    }

    private IEnumerator Fill(ServerRequest request)
    {
        Services.Log.Info("getchappoints: " + request.Text);
        load = ServerReply.SplitValues(request.Text);
        for (int j = 0; j < load.Length - 1; j += 2)
        {
            string points = load[j + 1];
            if (points == NoPoints)
            {
                continue;
            }

            int k = j / 2;
            if (k >= badges.Length)
            {
                Services.Log.Warn($"The game server lists chapter \"{load[j]}\" at place {k + 1}, but the phone has {badges.Length} badge slots.");
                yield break;
            }

            var badge = badges[k];
            badge.SetActive(true);
            if (badge.Find("LessonText")?.GetComponent<Text>() is { } name)
            {
                name.Content = load[j].ToUpperInvariant();
            }

            if (badge.Find("Star")?.Find("Level")?.GetComponent<Text>() is { } level)
            {
                level.Content = points;
            }
        }
    }
}
