using System.Collections;

namespace Varnicle.Game.Missions;

/// <summary>
/// The player's side of the school: the mission state every other subsystem reads, the dialogue
/// state of a help request, the classmate the player deals with, and the handlers of the player's
/// controls (A, B, phone, backpack, sound, end mission, the E key for searching, the back key).
/// </summary>
public sealed class PlayerInteraction : Component
{
    public const string SpeakerClassmate = "classmate";
    public const string SpeakerPlayer = "player";
    public const string NothingHereLine = "There is nothing here.";

    private Animator? anim;
    internal SceneObject? mainCanvas;
    internal SceneObject? taskCanvas;

    /// <summary>The task screen's manager on "CanvasManagersScripts" (it asks the questions).</summary>
    internal Component? tasksManager;

    internal SceneObject? phoneCanvas;

    /// <summary>The phone's manager (the locked screen and its apps).</summary>
    internal Component? phoneManager;

    internal SceneObject? backpackCanvas;
    internal BackpackManager? backpackManager;
    private SceneObject? playerBubble;
    private ChatBubble? playerMessage;
    private SceneObject? playerSearchMessage;

    /// <summary>Every classmate a number hunt may pick.</summary>
    public List<SceneObject> classmates = [];

    internal SceneObject? classmate;
    internal ChatBubble? classmateMessage;
    public SceneObject? classmateBubble;
    internal ClassmateActions? moodController;
    public SceneObject? randomClassmate;
    internal ChatBubble? randomClassmateMessage;
    public SceneObject? randomClassmateBubble;
    internal ClassmateActions? randomClassmateActions;
    internal bool askedToDelete;

    /// <summary>Who spoke last in the current dialogue: "classmate", "player" or "".</summary>
    internal string speaker = "";

    public bool doingTask;
    internal bool playFirstMission = true;
    public int mission;
    internal bool finishQuestion;
    public int mainMission;
    public int missionPart;
    internal bool askedDeleteFile;
    internal string foundItem = "";
    internal SceneObject? searchingObject;
    public Sprite? volumeOn_sprite;
    public Sprite? volumeOff_sprite;
    public SceneObject? volumeButton;
    internal bool nextLesson;
    internal Text? missionText;
    internal SceneObject? missionEndButton;

    private PlayerMovement? movement;
    private ItemsInAreas? itemsInAreas;
    private AudioSource? sound;

    /// <summary>The player's speech bubble, for the scene and for tests.</summary>
    public SceneObject? PlayerBubble => playerBubble;

    /// <summary>The search prompt over the player's head.</summary>
    public SceneObject? SearchPrompt => playerSearchMessage;

    /// <summary>What the last search found ("" for nothing).</summary>
    public string FoundItem => foundItem;

    protected override void Start()
    {
        missionText?.GameObject.SetActive(false);
        missionEndButton?.SetActive(false);
        anim = GetComponent<Animator>();
        movement = GetComponent<PlayerMovement>();
        itemsInAreas = GetComponent<ItemsInAreas>();
        sound = GetComponent<AudioSource>();
        playerBubble = GameObject.Find("ChatBubble");
        playerMessage = playerBubble?.GetComponent<ChatBubble>();
        playerSearchMessage = GameObject.Find("Question_mark");

        taskCanvas?.SetActive(false);
        phoneCanvas?.SetActive(false);
        backpackCanvas?.SetActive(false);
        if (mainCanvas is null)
        {
            return;
        }

        mainCanvas.SetActive(true);

        // Only the backpack shows until the player uses "Play" from it.
        foreach (var child in mainCanvas.Children)
        {
            child.SetActive(child.Name == MainPanelPrefab.BackpackName);
        }
    }

    protected override void Update()
    {
        if (playerSearchMessage is { ActiveSelf: true } && Input.GetKey(Key.E))
        {
            SearchStep();
        }

        if (mission == 0)
        {
            missionText?.GameObject.SetActive(false);
            missionEndButton?.SetActive(false);
        }

        if (Services.IsAndroid && Input.GetKeyDown(Key.Escape))
        {
            BackToMenu();
        }
    }

    /// <summary>The A button: declines a request or dismisses the player's bubble.</summary>
    public void PressedButtonA()
    {
        SetPhoneUsable(true);

        // Declining an open request comes here, with the help requests.
        if (nextLesson && playerMessage is not null && playerMessage.MessageCompleted())
        {
            nextLesson = false;
            StartPlayerMovement();
            playerBubble?.SetActive(false);
        }
    }

    /// <summary>The B button: accepts a request, dismisses the player's bubble, searches.</summary>
    public void PressedButtonB()
    {
        // Accepting an open request (and a number hunt's homework) comes first here, with the
        // help requests; without one, B dismisses the player's finished line.
        if (speaker == SpeakerPlayer && playerMessage is not null && playerMessage.MessageCompleted())
        {
            playerBubble?.SetActive(false);
        }

        if (playerSearchMessage is { ActiveSelf: true })
        {
            SearchStep();
        }
    }

    /// <summary>The backpack button: opens the backpack with the items carried now.</summary>
    public void PressedBackpackButton()
    {
        mainCanvas?.SetActive(false);
        backpackCanvas?.SetActive(true);
        backpackManager?.SetItems();
    }

    /// <summary>The sound button: switches the player's sound source and the button's icon.</summary>
    public void VolumeHandler()
    {
        var icon = volumeButton?.GetComponent<Image>();
        if (sound is null)
        {
            return;
        }

        if (sound.Enabled)
        {
            sound.Enabled = false;
            if (icon is not null)
            {
                icon.Sprite = volumeOff_sprite;
            }
        }
        else
        {
            sound.Enabled = true;
            if (icon is not null)
            {
                icon.Sprite = volumeOn_sprite;
            }
        }
    }

    public void StopPlayerMovement()
    {
        if (movement is not null)
        {
            movement.pausePlayer = true;
        }

        anim?.SetBool("moving", false);
    }

    public void StartPlayerMovement()
    {
        if (movement is not null)
        {
            movement.pausePlayer = false;
        }
    }

    /// <summary>Leaves the school; the menu then opens on its start panel.</summary>
    public void BackToMenu()
    {
        Services.Preferences.SetInt("BackSchoolButton", 1);
        Scene.Manager?.LoadScene(SceneNames.Menu);
    }

    /// <summary>
    /// The player says a line for a while; walking resumes afterwards when asked. The bubble is
    /// hidden at the end of this line's own wait, even if a newer line replaced it meanwhile.
    /// </summary>
    public IEnumerator PlayerTalk(string message, float time, bool moveCharacter)
    {
        if (playerBubble is null || playerMessage is null)
        {
            yield break;
        }

        playerBubble.SetActive(true);
        playerBubble.GetComponent<Animator>()?.Play("appear");
        playerMessage.Setup(message);
        if (nextLesson)
        {
            yield break;
        }

        yield return Wait.Seconds(time);
        if (moveCharacter)
        {
            StartPlayerMovement();
        }

        playerBubble.SetActive(false);
    }

    /// <summary>The current classmate says a line after a delay; the bubble stays shown.</summary>
    public IEnumerator ClassmateTalk(string message, float time)
    {
        yield return Wait.Seconds(time);
        classmateBubble = classmate?.Find("ChatBubble");
        if (classmateBubble is null)
        {
            yield break;
        }

        classmateBubble.SetActive(true);
        classmateBubble.GetComponent<Animator>()?.Play("appear");
        classmateMessage = classmateBubble.GetComponent<ChatBubble>();
        classmateMessage?.Setup(message);
        yield return Wait.Seconds(time);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var zone = other.GameObject;
        if (IsSearchSpot(zone))
        {
            playerSearchMessage?.SetActive(true);
            searchingObject = zone;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsSearchSpot(other.GameObject))
        {
            playerSearchMessage?.SetActive(false);
        }
    }

    private static bool IsSearchSpot(SceneObject o) => o.Tag is ItemsInAreas.SchoolTag or ItemsInAreas.OfficeTag;

    /// <summary>Searches the spot the prompt points at and says what was found.</summary>
    private void SearchStep()
    {
        playerSearchMessage?.SetActive(false);
        StopPlayerMovement();
        foundItem = searchingObject is not null && itemsInAreas is not null ? itemsInAreas.SearchForItem(searchingObject) : "";
        string line = foundItem.Length == 0 ? NothingHereLine : "You've found " + foundItem + "!";
        StartSequence(PlayerTalk(line, 2, true));
    }

    private void SetPhoneUsable(bool usable)
    {
        var phone = mainCanvas?.Find(MainPanelPrefab.PhoneName)?.GetComponent<Button>();
        if (phone is not null)
        {
            phone.Interactable = usable;
        }
    }
}
