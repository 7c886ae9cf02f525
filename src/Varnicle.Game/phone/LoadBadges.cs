using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Phone;

/// <summary>
/// The badges app: one badge per chapter in which the player has points, the chapter's name in
/// capitals and the points on a star, read from the game server each time the app opens.
/// </summary>
public sealed class LoadBadges : Component
{

    [Wired] private SceneObject[] badges = [];

    /// <summary>The rows' scroller: each opening starts at the top, and scrolls only over rows with badges.</summary>
    [Wired] private BadgeScroller? scroller;

    /// <summary>The line the screen shows instead of no badges at all: none earned yet, or the server's silence.</summary>
    [Wired] private Text? note;

    /// <summary>The builder's wiring step: the badge slots in course order, their scroller and the screen's line.</summary>
    public void Wire(PhoneBadges screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        badges = [.. screen.Slots];
        scroller = screen.Scroller;
        note = screen.Note;
    }

    /// <summary>The badge slots, one per chapter in course order.</summary>
    public IReadOnlyList<SceneObject> Slots => badges;

    public const string NoBadges = "No badges yet. Answer questions right to earn points in a chapter.";
    public const string NoServer = PhoneLines.NoServer;
    public const string LoginOver = PhoneLines.LoginOver;
    public string BadgesURL = "";

    private GameServerClient? server;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    protected override void Awake() => BadgesURL = Server.AddressOf(GameScripts.GetChapPoints);

    /// <summary>Hides every badge, asks for the chapters' points and shows a badge for each chapter with points.</summary>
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
        if (request.Failed || request.Text == ReplyWords.NotLoggedIn)
        {
            yield break;
        }

        var reply = ChapPointsReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetChapPoints} reply is not as expected: {fault}");
        }

        for (int k = 0; k < reply.Chapters.Count; k++)
        {
            var (chapter, points) = reply.Chapters[k];
            if (points == 0)
            {
                continue;
            }

            if (k >= badges.Length)
            {
                Services.Log.Warn($"The game server lists chapter \"{chapter}\" at place {k + 1}, but the phone has {badges.Length} badge slots.");
                yield break;
            }

            var badge = badges[k];
            badge.SetActive(true);
            if (badge.Find("LessonText")?.GetComponent<Text>() is { } name)
            {
                name.Content = chapter.ToUpperInvariant();
            }

            if (badge.Find("Star")?.Find("Level")?.GetComponent<Text>() is { } level)
            {
                level.Content = points.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
