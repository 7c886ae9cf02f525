using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Phone;

/// <summary>
/// The in-game phone: the locked screen with its code question, the apps screen with the progress
/// bar (the player's coverage of the questions, from the game server), the contacts, leaderboard
/// and badges apps, the back button and closing the phone. Every opening starts locked.
/// </summary>
public sealed class PhoneManager : Component, ITaskPhone, IMissionPhone
{
    public const string NoPlace = "None";

    [Wired] private MainPanel? mainPanel;
    [Wired] private SceneObject? phoneCanvas;
    [Wired] private SceneObject? appsScreen;
    [Wired] private SceneObject? lockedScreen;
    [Wired] private SceneObject? contactsScreen;
    [Wired] private SceneObject? leaderboardScreen;
    [Wired] private SceneObject? badgesScreen;
    [Wired] private SceneObject? lessonsScreen;
    [Wired] private TasksManager? tasksManager;
    public bool insideApp;
    [Wired] private LoadContacts? loadContacts;
    [Wired] private LoadBadges? loadBadges;
    [Wired] private LoadLessons? loadLessons;
    [Wired] private PlayerInteraction? playerInteraction;
    [Wired] private SceneObject? phoneTimer;
    [Wired] private SceneObject? progressBar;
    public int max;
    public int current;
    [Wired] private Image? mask;
    [Wired] private Text? totalCoverageText;
    public string CoverageURL = "";

    [Wired] private SceneObject? playerScore;
    [Wired] private SceneObject? playerRank;
    [Wired] private SceneObject? info1st;
    [Wired] private SceneObject? info2nd;
    [Wired] private SceneObject? info3rd;
    [Wired] private Image? goldTrophy;
    [Wired] private Sprite? goldPlayer;
    [Wired] private Sprite? goldOther;

    /// <summary>The leaderboard's line when it has nothing to show: no server, or a lost login.</summary>
    [Wired] private Text? boardNote;
    public string LeaderboardURL = "";

    /// <summary>
    /// The builder's wiring step: the phone's screens, and the school parts it works with (the main
    /// panel it gives back, the task screen that asks its unlock question, the player's missions, and
    /// the contacts, badges and lessons apps).
    /// </summary>
    public void Wire(PhoneScreens screens, MainPanel mainPanel, TasksManager tasksManager, PlayerInteraction playerInteraction, LoadContacts loadContacts, LoadBadges loadBadges, LoadLessons loadLessons)
    {
        ArgumentNullException.ThrowIfNull(screens);
        phoneCanvas = screens.Canvas;
        lockedScreen = screens.Locked;
        phoneTimer = screens.Timer;
        appsScreen = screens.Apps.Screen;
        progressBar = screens.Apps.ProgressBar;
        mask = screens.Apps.Fill;
        totalCoverageText = screens.Apps.Count;
        contactsScreen = screens.Contacts;
        leaderboardScreen = screens.Leaderboard.Screen;
        playerScore = screens.Leaderboard.Score;
        playerRank = screens.Leaderboard.Rank;
        info1st = screens.Leaderboard.First;
        info2nd = screens.Leaderboard.Second;
        info3rd = screens.Leaderboard.Third;
        goldTrophy = screens.Leaderboard.Trophy;
        goldPlayer = screens.Leaderboard.PlayerTrophy;
        goldOther = screens.Leaderboard.OtherTrophy;
        boardNote = screens.Leaderboard.Note;
        badgesScreen = screens.Badges;
        lessonsScreen = screens.Lessons;
        this.mainPanel = mainPanel;
        this.tasksManager = tasksManager;
        this.playerInteraction = playerInteraction;
        this.loadContacts = loadContacts;
        this.loadBadges = loadBadges;
        this.loadLessons = loadLessons;
    }

    private GameServerClient? server;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    private bool PhoneMission => playerInteraction?.Missions.IsPhoneMission == true;

    bool IMissionPhone.insideApp
    {
        get => insideApp;
        set => insideApp = value;
    }

    protected override void Awake()
    {
        CoverageURL = Server.AddressOf(GameScripts.GetCoverage);
        LeaderboardURL = Server.AddressOf(GameScripts.GetPlaceStats);
    }

    // ---- Screens ------------------------------------------------------------------------------

    /// <summary>The phone opens locked and asks a new code question; its screen is drawn once the question is there.</summary>
    public void SetLockedScreen()
    {
        lockedScreen?.SetActive(true);
        appsScreen?.SetActive(false);
        contactsScreen?.SetActive(false);
        leaderboardScreen?.SetActive(false);
        badgesScreen?.SetActive(false);
        lessonsScreen?.SetActive(false);
        if (tasksManager is null)
        {
            Services.Log.Warn("The phone has no task screen to ask its unlock question.");
            return;
        }

        StartSequence(AskUnlockQuestion(tasksManager));
    }

    /// <summary>
    /// The unlock question; the phone is drawn only once it is there. When it never comes (a failed
    /// or short reply), the phone closes again, or the player would be left with no controls at all.
    /// </summary>
    private IEnumerator AskUnlockQuestion(TasksManager tasks)
    {
        yield return tasks.GetQuestion(TasksManager.Print, true);
        if (phoneCanvas?.GetComponent<Canvas>() is { Enabled: false } canvas)
        {
            Services.Log.Warn("The phone's question did not arrive; the phone stays closed.");
            canvas.Enabled = true;
            tasks.isPhoneCanvas = false;
            ClosePhone();
        }
    }

    /// <summary>A right answer on the locked screen: the apps and the progress bar.</summary>
    public void SetUnlockedScreen()
    {
        lockedScreen?.SetActive(false);
        appsScreen?.SetActive(true);
        StartSequence(GetCoverage());
        if (PhoneMission)
        {
            phoneTimer?.SetActive(false);
        }
    }

    public void PressedContactsButton()
    {
        insideApp = true;
        appsScreen?.SetActive(false);
        loadContacts?.SetContactsScreen();
        contactsScreen?.SetActive(true);
    }

    public void PressedLeaderboardButton()
    {
        insideApp = true;
        appsScreen?.SetActive(false);
        leaderboardScreen?.SetActive(true);
        StartSequence(GetLeaderboard());
    }

    public void PressedBadgesButton()
    {
        insideApp = true;
        appsScreen?.SetActive(false);
        badgesScreen?.SetActive(true);
        if (loadBadges is not null)
        {
            StartSequence(loadBadges.GetBadges());
        }
    }

    /// <summary>The lessons of the chapters reached, the one the player is in first.</summary>
    public void PressedLessonsButton()
    {
        insideApp = true;
        appsScreen?.SetActive(false);
        lessonsScreen?.SetActive(true);
        if (loadLessons is not null)
        {
            StartSequence(loadLessons.GetLessons());
        }
    }

    /// <summary>Back: from an app to the apps screen; otherwise the phone closes, unless an answer is being judged.</summary>
    public void PressedBackPhoneButton()
    {
        if (insideApp)
        {
            appsScreen?.SetActive(true);
            HideDeletePanel();
            StartSequence(GetCoverage());
            contactsScreen?.SetActive(false);
            leaderboardScreen?.SetActive(false);
            badgesScreen?.SetActive(false);
            lessonsScreen?.SetActive(false);
            insideApp = false;
            return;
        }

        if (tasksManager is null || tasksManager.resetPhone)
        {
            if (tasksManager is not null)
            {
                tasksManager.isPhoneCanvas = false;
            }

            ClosePhone();
        }
    }

    public void ClosePhone()
    {
        if (playerInteraction?.Missions.InNumberHunt == true)
        {
            phoneTimer?.SetActive(false);
        }

        HideDeletePanel();
        phoneCanvas?.SetActive(false);
        mainPanel?.Show();
    }

    public void SendRandomClassmateToContacts(SceneObject classmate) => loadContacts?.SetRandomClassmate(classmate);

    private void HideDeletePanel()
    {
        var panel = loadContacts?.DeletePanel;
        panel?.SetActive(false);
        if (panel?.Find(LoadContacts.DeleteButtonName)?.GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    // ---- Coverage -----------------------------------------------------------------------------

    public IEnumerator GetCoverage()
    {
        progressBar?.SetActive(false);

        // The answer that unlocked the phone counts: its report is stored before the coverage is asked.
        if (tasksManager?.ReportInFlight is { } report)
        {
            yield return report;
        }

        var request = Server.GetCoverage(CoverageURL, Server.CurrentPlayerName);
        yield return request;
        var reply = CoverageReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetCoverage} reply is not as expected: {fault}");
        }

        if (reply.Max is not { } full)
        {
            yield break;
        }

        max = full;
        if (reply.Current is not { } now)
        {
            yield break;
        }

        current = now;
        ProgressBar();
    }

    /// <summary>Draws the bar; with no questions at all (a full value of 0) the bar is empty.</summary>
    public void ProgressBar()
    {
        progressBar?.SetActive(true);
        if (mask is not null)
        {
            mask.FillAmount = max == 0 ? 0f : current / (float)max;
        }

        if (totalCoverageText is not null)
        {
            totalCoverageText.Content = current.ToString(CultureInfo.InvariantCulture) + "\\" + max.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- Leaderboard --------------------------------------------------------------------------

    /// <summary>
    /// Asks for the player's score and rank and the three best, and fills the places ("None" where the
    /// list is shorter). With no reply at all, or a login the server has forgotten, the places stay
    /// hidden and the screen says why.
    /// </summary>
    public IEnumerator GetLeaderboard()
    {
        SceneObject?[] shown = [playerScore, playerRank, info1st?.Parent, info2nd?.Parent, info3rd?.Parent, info1st, info2nd, info3rd];
        foreach (var o in shown)
        {
            o?.SetActive(false);
        }

        if (goldTrophy is not null)
        {
            goldTrophy.Sprite = goldOther;
        }

        SayOnBoard("");
        string player = Server.CurrentPlayerName;
        var request = Server.GetPlaceStats(LeaderboardURL, player);
        yield return request;
        if (PhoneLines.Why(request) is { } why)
        {
            if (request.Text == ReplyWords.NotLoggedIn)
            {
                playerInteraction?.SessionEnded();
            }

            SayOnBoard(why);
            yield break;
        }

        var reply = PlaceStatsReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetPlaceStats} reply is not as expected: {fault}");
        }

        foreach (var o in shown)
        {
            o?.SetActive(true);
        }

        if (reply.Score is not { } score)
        {
            yield break;
        }

        SetText(playerScore, Number(score));
        if (reply.Rank is not { } rank)
        {
            yield break;
        }

        SetText(playerRank, Number(rank));
        if (reply.Top.Count == 0)
        {
            yield break;
        }

        SceneObject?[] places = [info1st, info2nd, info3rd];
        for (int i = 0; i < places.Length; i++)
        {
            SetText(places[i], i < reply.Top.Count ? reply.Top[i].Name + "\n" + Number(reply.Top[i].Score) : NoPlace);
        }

        if (reply.Top[0].Name == player && goldTrophy is not null)
        {
            goldTrophy.Sprite = goldPlayer;
        }
    }

    private void SayOnBoard(string line)
    {
        if (boardNote is not null)
        {
            boardNote.Content = line;
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? o, string content)
    {
        if (o?.GetComponent<Text>() is { } text)
        {
            text.Content = content;
        }
    }
}
