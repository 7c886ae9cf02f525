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

    [Wired] public MainPanel? mainPanel;
    [Wired] public SceneObject? phoneCanvas;
    [Wired] public SceneObject? appsScreen;
    [Wired] public SceneObject? lockedScreen;
    [Wired] public SceneObject? contactsScreen;
    [Wired] public SceneObject? leaderboardScreen;
    [Wired] public SceneObject? badgesScreen;
    [Wired] public TasksManager? tasksManager;
    public bool insideApp;
    [Wired] public LoadContacts? loadContacts;
    [Wired] public LoadBadges? loadBadges;
    [Wired] public PlayerInteraction? playerInteraction;
    [Wired] public SceneObject? phoneTimer;
    [Wired] public SceneObject? progressBar;
    public int max;
    public int current;
    [Wired] public Image? mask;
    [Wired] public Text? totalCoverageText;
    public string CoverageURL = "";
    public string[] load = [];

    [Wired] public SceneObject? playerScore;
    [Wired] public SceneObject? playerRank;
    [Wired] public SceneObject? info1st;
    [Wired] public SceneObject? info2nd;
    [Wired] public SceneObject? info3rd;
    [Wired] public Image? goldTrophy;
    [Wired] public Sprite? goldPlayer;
    [Wired] public Sprite? goldOther;
    public string LeaderboardURL = "";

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
        var panel = loadContacts?.deleteContact;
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
        var reply = ServerReply.Split(request.Text, GameScripts.GetCoverage, Services.Log);
        load = reply.Values;
        if (!reply.TryGetInt(0, out int full))
        {
            yield break;
        }

        max = full;
        if (!reply.TryGetInt(1, out int now))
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

    public IEnumerator GetLeaderboard()
    {
        SceneObject?[] shown = [playerScore, playerRank, info1st, info2nd, info3rd];
        foreach (var o in shown)
        {
            o?.SetActive(false);
        }

        if (goldTrophy is not null)
        {
            goldTrophy.Sprite = goldOther;
        }

        string player = Server.CurrentPlayerName;
        var request = Server.GetPlaceStats(LeaderboardURL, player);
        yield return request;
        var reply = ServerReply.Split(request.Text, GameScripts.GetPlaceStats, Services.Log);
        load = reply.Values;
        foreach (var o in shown)
        {
            o?.SetActive(true);
        }

        if (!reply.TryGet(0, out var score))
        {
            yield break;
        }

        SetText(playerScore, score);
        if (!reply.TryGet(1, out var rank))
        {
            yield break;
        }

        SetText(playerRank, rank);
        if (!reply.TryGet(2, out var firstName) || !reply.TryGet(3, out var firstScore))
        {
            yield break;
        }

        SetText(info1st, firstName + "\n" + firstScore);
        if (load.Length >= 8)
        {
            SetText(info2nd, load[4] + "\n" + load[5]);
            SetText(info3rd, load[6] + "\n" + load[7]);
        }
        else if (load.Length == 7)
        {
            SetText(info2nd, load[4] + "\n" + load[5]);
            SetText(info3rd, NoPlace);
        }
        else
        {
            SetText(info2nd, NoPlace);
            SetText(info3rd, NoPlace);
        }

        if (firstName == player && goldTrophy is not null)
        {
            goldTrophy.Sprite = goldPlayer;
        }
    }

    private static void SetText(SceneObject? o, string content)
    {
        if (o?.GetComponent<Text>() is { } text)
        {
            text.Content = content;
        }
    }
}
