using System.Collections;
using System.Globalization;

namespace Varnicle.Game.World;

/// <summary>
/// The player's backpack: a fixed catalogue of items, each carried or not, one button per carried
/// item on the backpack panel, and a counter on the main panel. Pressing a button uses the item
/// where the player stands: the key at the principal's door, the phone or grades for the classmate
/// who asked, the USB stick at the school computer, "Play" to start after the introduction.
/// </summary>
public sealed class BackpackManager : Component
{
    public const string PlayItem = "Play";
    public const string KeyItem = "key";
    public const string PhoneItem = "phone";
    public const string GradesItem = "grades";
    public const string UsbItem = "usb";

    [Wired] private MainPanel? mainPanel;
    [Wired] private SceneObject? backpackCanvas;
    [Wired] private SceneObject? introductionCanvas;
    [Wired] private Text? numberOfItemsText;
    internal int sumItems;
    internal List<SceneObject> itemsButtons = [];
    internal List<Item> items = [];
    public Dictionary<string, bool> isBackpackItems = [];
    internal List<string> backpackItems = [];
    [Wired] private ChangeArea? principalDoor;

    /// <summary>The task screen, which asks the door's code question.</summary>
    [Wired] private TasksManager? tasksManager;

    /// <summary>Whether the player stands at the school computer (its <c>triggeredPc</c>).</summary>
    [Wired] internal Func<bool>? pCAreaInteraction;

    [Wired] private PlayerInteraction? playerInteraction;

    /// <summary>
    /// The builder's wiring step: the panels the backpack opens and closes, the principal's door and
    /// the task screen that asks its question, the player, and whether he stands at the computer.
    /// A small scene without some of them (a test rig) leaves those out.
    /// </summary>
    public void Wire(
        MainPanel? mainPanel = null,
        SceneObject? backpackCanvas = null,
        SceneObject? introductionCanvas = null,
        ChangeArea? principalDoor = null,
        TasksManager? tasksManager = null,
        PlayerInteraction? playerInteraction = null,
        Func<bool>? atComputer = null)
    {
        this.mainPanel = mainPanel;
        this.backpackCanvas = backpackCanvas;
        this.introductionCanvas = introductionCanvas;
        numberOfItemsText = mainPanel?.ItemCount;
        this.principalDoor = principalDoor;
        this.tasksManager = tasksManager;
        this.playerInteraction = playerInteraction;
        pCAreaInteraction = atComputer;
    }

    /// <summary>The backpack's own panel.</summary>
    public SceneObject? BackpackCanvas => backpackCanvas;

    /// <summary>The counter as shown.</summary>
    public int SumItems => sumItems;

    protected override void Start()
    {
        foreach (var item in items)
        {
            isBackpackItems[item.name] = item.name == PlayItem;
        }

        sumItems = 1;
        ShowCount();

        // The school waits behind the introduction: the student stands still until "Play" puts it away.
        if (introductionCanvas is { ActiveSelf: true })
        {
            playerInteraction?.StopPlayerMovement();
        }
    }

    /// <summary>Shows one button per carried item, in catalogue order.</summary>
    public void SetItems()
    {
        backpackItems.Clear();
        foreach (var button in itemsButtons)
        {
            button.SetActive(false);
        }

        for (int i = 0; i < items.Count && i < itemsButtons.Count; i++)
        {
            var item = items[i];
            if (!isBackpackItems.GetValueOrDefault(item.name))
            {
                continue;
            }

            var button = itemsButtons[i];
            button.SetActive(true);
            var icon = button.Find("Item")?.GetComponent<Image>();
            if (icon is not null)
            {
                icon.Sprite = item.icon;
            }

            backpackItems.Add(item.name);
        }
    }

    /// <summary>An item button was pressed: uses that item if it fits the present situation.</summary>
    public void PressedItemBackpackButton(SceneObject clickedButton)
    {
        // The k-th shown button holds the k-th carried item, whatever its place in the list.
        int k = -1;
        int shown = 0;
        foreach (var button in itemsButtons)
        {
            if (!button.ActiveSelf)
            {
                continue;
            }

            if (button == clickedButton)
            {
                k = shown;
                break;
            }

            shown++;
        }

        if (k < 0 || k >= backpackItems.Count)
        {
            return;
        }

        string name = backpackItems[k];
        string? wanted = playerInteraction?.Missions.WantedItem;
        bool classmateQuiet = playerInteraction?.classmateBubble is not { ActiveSelf: true };
        if (name == KeyItem && principalDoor is { triggeredDoor: true })
        {
            StartSequence(UseKey());
        }
        else if (name == wanted && classmateQuiet)
        {
            clickedButton.SetActive(false);
            RemoveBackpackItem(name);
            StartSequence(GiveClassmateItem());
        }
        else if (name == UsbItem && pCAreaInteraction is not null && pCAreaInteraction())
        {
            backpackCanvas?.SetActive(false);
            AskQuestionAtComputer();
        }
        else if (name == PlayItem)
        {
            clickedButton.SetActive(false);
            RemoveBackpackItem(PlayItem);
            backpackCanvas?.SetActive(false);
            introductionCanvas?.SetActive(false);
            mainPanel?.ShowAll();
            playerInteraction?.StartPlayerMovement();
        }
    }

    /// <summary>The backpack panel's back button.</summary>
    public void PressedBackBackpackButton()
    {
        backpackCanvas?.SetActive(false);
        mainPanel?.Show();
    }

    public void AddBackpackItem(string itemName)
    {
        isBackpackItems[itemName] = true;
        CountCarried();
    }

    public void RemoveBackpackItem(string itemName)
    {
        isBackpackItems[itemName] = false;
        CountCarried();
    }

    /// <summary>The player, back at the classmate during mission 2 or 3, says whether he has the item.</summary>
    public void GiveBackpackItemMessage()
    {
        if (playerInteraction is null)
        {
            return;
        }

        var mission = playerInteraction.Missions.Current;
        bool hasPhone = isBackpackItems.GetValueOrDefault(PhoneItem);
        bool hasGrades = isBackpackItems.GetValueOrDefault(GradesItem);
        if (mission == Mission.FetchPhone && hasPhone)
        {
            playerInteraction.StartSequence(playerInteraction.PlayerTalk("Yes, I have it. Wait to give it to you...", 3, false));
        }
        else if (mission == Mission.FetchGrades && hasGrades)
        {
            playerInteraction.StartSequence(playerInteraction.PlayerTalk("Yes, I have them. Wait to give it to you...", 3, false));
        }
        else if (playerInteraction.Missions.IsFetch)
        {
            playerInteraction.StartSequence(playerInteraction.PlayerTalk("Sorry, but I didn't find it.", 3, true));
            MissionOutcome(false, 4);
        }
    }

    /// <summary>The backpack closes a moment after an item is used, and the item's effect follows a moment later.</summary>
    private IEnumerator CloseAfterUse()
    {
        yield return Wait.Seconds(0.6f);
        PressedBackBackpackButton();
        yield return Wait.Seconds(0.6f);
    }

    public IEnumerator GiveClassmateItem()
    {
        yield return CloseAfterUse();
        MissionOutcome(true, 0);
    }

    public IEnumerator UseKey()
    {
        yield return CloseAfterUse();
        if (tasksManager is null)
        {
            Services.Log.Warn("The principal's door needs the task screen to ask its code question; this scene has none.");
            yield break;
        }

        StartSequence(tasksManager.GetQuestion(TasksManager.Print, false));
    }

    /// <summary>
    /// Counts the items carried. Moving the counter by one on every add or remove would drift
    /// from the buttons when an item already carried is added again.
    /// </summary>
    private void CountCarried()
    {
        int n = 0;
        foreach (var carried in isBackpackItems.Values)
        {
            if (carried)
            {
                n++;
            }
        }

        sumItems = n;
        ShowCount();
    }

    private void ShowCount()
    {
        if (numberOfItemsText is not null)
        {
            numberOfItemsText.Content = sumItems.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Starts the mission's outcome: thanks or complaint, then the mood.</summary>
    private void MissionOutcome(bool correctAnswer, float time)
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn("The backpack has no player interaction; the mission's outcome cannot start.");
            return;
        }

        StartSequence(playerInteraction.AfterTaskAction(correctAnswer, time));
    }

    /// <summary>The computer's question: the player's random task.</summary>
    private void AskQuestionAtComputer() => playerInteraction?.RandomTask();
}
