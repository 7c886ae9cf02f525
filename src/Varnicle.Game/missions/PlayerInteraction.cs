using System.Collections;
using System.Globalization;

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
    public const string ClassmateTag = "Classmate";
    public const string BubbleName = "ChatBubble";
    public const string AppearClip = "appear";

    /// <summary>Seconds between the two texts of the fetch, hunt and file requests.</summary>
    public const float SecondTextDelay = 6f;

    /// <summary>When the second text of a request comes: six seconds after the first, or once the first has been read whole.</summary>
    public static float SecondTextAfter(string first, GameSettings settings) => MathF.Max(SecondTextDelay, ChatBubble.LineTimeOf(first, settings));

    private Animator? anim;
    [Wired] private MainPanel? mainPanel;
    [Wired] private SceneObject? taskCanvas;

    /// <summary>The task screen's manager on "CanvasManagersScripts" (it asks the questions).</summary>
    [Wired] private TasksManager? tasksManager;

    [Wired] private SceneObject? phoneCanvas;

    /// <summary>The phone's manager (the locked screen and its apps).</summary>
    [Wired] private IMissionPhone? phoneManager;

    [Wired] private SceneObject? backpackCanvas;
    [Wired] private BackpackManager? backpackManager;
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

    /// <summary>The next help request is homework instead of a random draw.</summary>
    internal bool playFirstMission
    {
        get => Missions.HomeworkNext;
        set => Missions.HomeworkNext = value;
    }

    /// <summary>The current mission's number (see <see cref="Mission"/>); the state itself is <see cref="Missions"/>.</summary>
    public int mission
    {
        get => (int)Missions.Current;
        set => Missions.Set(Missions.Now with { Current = (Mission)value });
    }

    internal bool finishQuestion;

    /// <summary>4 while a number hunt is under way (also during its inner homework), else 0.</summary>
    public int mainMission
    {
        get => Missions.InNumberHunt ? (int)Mission.NumberHunt : 0;
        set => Missions.Set(Missions.Now with { InNumberHunt = value == (int)Mission.NumberHunt });
    }

    /// <summary>The file deletion's step: 0, 1 (he changed his mind), 2 (he asked).</summary>
    public int missionPart
    {
        get => (int)Missions.Step;
        set => Missions.Set(Missions.Now with { Step = (DeleteFileStep)value });
    }

    internal bool askedDeleteFile;
    internal string foundItem = "";
    internal SceneObject? searchingObject;
    [Wired] private Sprite? volumeOn_sprite;
    [Wired] private Sprite? volumeOff_sprite;
    [Wired] private SceneObject? volumeButton;
    internal bool nextLesson;

    /// <summary>The mission label and the end-mission button, on the main panel.</summary>
    private Text? missionText => mainPanel?.MissionText;

    private SceneObject? missionEndButton => mainPanel?.EndMission;

    private PlayerMovement? movement;
    private ItemsInAreas? itemsInAreas;
    private AudioSource? sound;

    /// <summary>The classmates' zones the player stands in now.</summary>
    private readonly HashSet<SceneObject> zonesInside = [];

    /// <summary>
    /// The builder's wiring step: the panels and managers the player's controls work with, and the
    /// sound button with its two icons. A small scene without some of them (a test rig) leaves those out.
    /// </summary>
    public void Wire(
        MainPanel? mainPanel = null,
        SceneObject? taskCanvas = null,
        TasksManager? tasksManager = null,
        SceneObject? phoneCanvas = null,
        IMissionPhone? phoneManager = null,
        SceneObject? backpackCanvas = null,
        BackpackManager? backpackManager = null,
        SceneObject? volumeButton = null,
        Sprite? volumeOn = null,
        Sprite? volumeOff = null)
    {
        this.mainPanel = mainPanel;
        this.taskCanvas = taskCanvas;
        this.tasksManager = tasksManager;
        this.phoneCanvas = phoneCanvas;
        this.phoneManager = phoneManager;
        this.backpackCanvas = backpackCanvas;
        this.backpackManager = backpackManager;
        this.volumeButton = volumeButton;
        volumeOn_sprite = volumeOn;
        volumeOff_sprite = volumeOff;
    }

    /// <summary>The mission state of this visit: its questions, its transitions and its events.</summary>
    public MissionState Missions { get; } = new();

    /// <summary>The player's speech bubble, for the scene and for tests.</summary>
    public SceneObject? PlayerBubble => playerBubble;

    /// <summary>The search prompt over the player's head.</summary>
    public SceneObject? SearchPrompt => playerSearchMessage;

    /// <summary>What the last search found ("" for nothing).</summary>
    public string FoundItem => foundItem;

    protected override void Awake() => Missions.Log = Services.Log;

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

        // Only the backpack shows until the player uses "Play" from it.
        mainPanel?.ShowOnlyBackpack();
    }

    protected override void Update()
    {
        if (playerSearchMessage is { ActiveSelf: true } && Input.GetKey(Key.E))
        {
            SearchStep();
        }

        if (Missions.IsNone)
        {
            missionText?.GameObject.SetActive(false);
            missionEndButton?.SetActive(false);
        }
        else if (Missions.Current == Mission.DeleteFile && Missions.Step != DeleteFileStep.Asked)
        {
            // Until he asks for the deletion there is nothing to give up, whoever showed the panel whole.
            missionEndButton?.SetActive(false);
        }
        else if (Missions.InNumberHunt)
        {
            // The hunt's label follows its step: help the wanted classmate, then hand the number over.
            SetMissionLabel(HuntLabel());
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
        if (doingTask)
        {
            // The number hunt's classmate asked for homework help: he is refused, the hunt goes on.
            if (Missions.InNumberHunt && RequestAnswerable(randomClassmateMessage))
            {
                AnswerRequest(randomClassmateBubble, MissionTexts.Refuse);
                randomClassmateActions?.SetMood(randomClassmateActions.moodNow - 1);
            }
        }
        else if (RequestAnswerable(classmateMessage))
        {
            Missions.Refuse();
            AnswerRequest(classmateBubble, MissionTexts.Refuse);
            StartSequence(ClassmateMood(-1));
        }

        if (nextLesson && Completed(playerMessage))
        {
            nextLesson = false;
            StartPlayerMovement();
            playerBubble?.SetActive(false);
        }
    }

    /// <summary>The B button: accepts a request, dismisses the player's bubble, searches.</summary>
    public void PressedButtonB()
    {
        // Each condition is asked only when the ones before it hold: asking a typing bubble
        // whether it is complete finishes its text, so the first press completes and the next acts.
        if (doingTask && Missions.InNumberHunt && RequestAnswerable(randomClassmateMessage))
        {
            AnswerRequest(randomClassmateBubble, MissionTexts.Accept);
            SetMission();
        }
        else if (!doingTask && RequestAnswerable(classmateMessage))
        {
            SetPhoneUsable(true);
            doingTask = true;
            AnswerRequest(classmateBubble, MissionTexts.Accept);
            missionText?.GameObject.SetActive(true);
            missionEndButton?.SetActive(true);
            SetMission();
        }
        else if (speaker == SpeakerPlayer && Completed(playerMessage))
        {
            playerBubble?.SetActive(false);
        }

        if (playerSearchMessage is { ActiveSelf: true })
        {
            SearchStep();
        }
    }

    /// <summary>Prepares the accepted mission: homework asks its question, a fetch hides the item in the office.</summary>
    public void SetMission()
    {
        if (Missions.Current == Mission.Homework)
        {
            mainPanel?.Hide();
            RandomTask();
        }
        else if (Missions.WantedItem is { } item)
        {
            itemsInAreas?.SetItemPrincipalArea(item);
        }
    }

    /// <summary>
    /// Asks the task screen for a multiple-choice, a code or a gap question, with equal chance. The game does
    /// not know the bank: when the server has no gap question, one of the other two kinds is asked for instead.
    /// </summary>
    public void RandomTask()
    {
        string type = AskedKinds[Services.Random.Range(0, AskedKinds.Length)];
        AskQuestion(type, type == QuestionTypes.Gap ? () => AskedKinds[Services.Random.Range(0, AskedKinds.Length - 1)] : null);
    }

    /// <summary>The kinds a help request or the computer draws from; the gap filling last, as the one a bank may lack.</summary>
    private static readonly string[] AskedKinds = [QuestionTypes.Multiple, QuestionTypes.Print, QuestionTypes.Gap];

    /// <summary>What the player says when a question could not be had from the game server.</summary>
    public const string NoQuestionLine = "The question didn't come through. Let's try again in a moment.";

    /// <summary>What the player says when the game server no longer knows his login: the menu (Q) leads to the login form.</summary>
    public const string SessionEndedLine = "My login has run out. Menu (Q) takes me back to log in again.";

    /// <summary>The game server has no session for this run any more: the menu will open on the login form.</summary>
    public void SessionEnded()
    {
        sessionLost = true;
        Services.SessionPlayer = null;
        Services.Log.Warn("The game server has no session for this player any more; the menu leads back to the login form.");
    }

    private bool sessionLost;

    /// <summary>Says, in the player's bubble, why a question did not come (a lost login, or no reply).</summary>
    public void SayWhyNoQuestion() => StartSequence(SayNoQuestion());

    /// <summary>
    /// A question that was asked for never came: the student gets the main panel and his feet back
    /// and says so. A homework request lapses (the classmate's mood stays); any other mission goes on,
    /// so the key can be tried at the door again.
    /// </summary>
    public void QuestionNeverCame()
    {
        if (Missions.Current == Mission.Homework)
        {
            Missions.HomeworkLapsed();
            if (!Missions.InNumberHunt)
            {
                doingTask = false;
            }

            classmateBubble?.SetActive(false);
        }

        mainPanel?.Show();
        StartPlayerMovement();
        StartSequence(SayNoQuestion());
    }

    // The reply's arrival empties the bubble in this frame; the line comes in the next.
    private IEnumerator SayNoQuestion()
    {
        yield return null;
        yield return PlayerTalk(sessionLost ? SessionEndedLine : NoQuestionLine, 3, true);
    }

    /// <summary>Gives up the mission: the classmate complains, and the mission state goes back to none.</summary>
    public void EndMission_Button()
    {
        // The outcome's first step sees the mission being given up: during the hunt's homework that
        // is the hunt, or the helped classmate would complain and the asker lose two steps.
        StartSequence(Outcome(false, 0, OutcomeStart.Of(Missions.WhatGivingUpEnds())));
        Missions.GiveUp();
    }

    /// <summary>The phone button: the phone opens on its locked screen, drawn once its question is there.</summary>
    public void PressedPhoneButton()
    {
        if (phoneManager is null)
        {
            // Without a phone the main panel stays, or the player would have no way back.
            Services.Log.Warn("The phone button was pressed, but this scene has no phone.");
            return;
        }

        mainPanel?.Hide();
        if (phoneCanvas is not null)
        {
            phoneCanvas.SetActive(true);
            SetDrawn(phoneCanvas, false);
        }

        phoneManager.SetLockedScreen();
    }

    /// <summary>The backpack button: opens the backpack with the items carried now.</summary>
    public void PressedBackpackButton()
    {
        mainPanel?.Hide();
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
        movement ??= GetComponent<PlayerMovement>();
        if (movement is not null)
        {
            movement.pausePlayer = true;
        }

        anim?.SetBool("moving", false);
    }

    public void StartPlayerMovement()
    {
        movement ??= GetComponent<PlayerMovement>();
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
    /// The player says a line for a while, at least its reading time; walking resumes afterwards when
    /// asked. The bubble is put away at the end, unless a newer line has taken it meanwhile.
    /// </summary>
    public IEnumerator PlayerTalk(string message, float time, bool moveCharacter)
    {
        if (playerBubble is null || playerMessage is null)
        {
            yield break;
        }

        ShowBubble(playerBubble);
        playerMessage.Setup(message);
        int line = playerMessage.Lines;
        if (nextLesson)
        {
            yield break;
        }

        yield return Wait.Seconds(time);
        if (moveCharacter)
        {
            StartPlayerMovement();
        }

        // The line stays whole long enough to be read, however short the wait was.
        if (playerMessage.Unread > 0f)
        {
            yield return Wait.Seconds(playerMessage.Unread);
        }

        // A later line has taken the bubble: it is that line's to put away.
        if (playerMessage.Lines == line)
        {
            playerBubble.SetActive(false);
        }
    }

    /// <summary>Puts a bubble away once its last line has been on screen for its reading time; a newer line keeps it.</summary>
    public void PutAwayWhenRead(SceneObject? bubble)
    {
        if (bubble?.GetComponent<ChatBubble>() is not { } message || message.Unread <= 0f)
        {
            bubble?.SetActive(false);
            return;
        }

        StartSequence(PutAway(bubble, message, message.Lines));
    }

    private static IEnumerator PutAway(SceneObject bubble, ChatBubble message, int line)
    {
        yield return Wait.Seconds(message.Unread);
        if (message.Lines == line)
        {
            bubble.SetActive(false);
        }
    }

    /// <summary>The current classmate says a line after a delay; the bubble stays shown.</summary>
    public IEnumerator ClassmateTalk(string message, float time)
    {
        yield return Wait.Seconds(time);
        classmateBubble = classmate?.Find(BubbleName);
        if (classmateBubble is null)
        {
            yield break;
        }

        ShowBubble(classmateBubble);
        classmateMessage = classmateBubble.GetComponent<ChatBubble>();
        classmateMessage?.Setup(message);
        yield return Wait.Seconds(time);
    }

    /// <summary>
    /// The help request: chooses the mission (homework first, then homework and a random draw take
    /// turns; a pending follow-up stays) and puts the classmate's texts into his bubble.
    /// </summary>
    public IEnumerator AskHelpMessage()
    {
        var chosen = Missions.ChooseForRequest(DrawMission);
        Services.Log.Info("mission " + ((int)chosen).ToString(CultureInfo.InvariantCulture));

        if (Missions.InNumberHunt)
        {
            // The number hunt's classmate asks for homework help himself.
            randomClassmateBubble = randomClassmate?.Find(BubbleName);
            randomClassmateMessage = randomClassmateBubble?.GetComponent<ChatBubble>();
            ShowBubble(randomClassmateBubble);

            randomClassmateMessage?.Setup(MissionTexts.HomeworkRequest);
            finishQuestion = true;
            yield break;
        }

        if (chosen == Mission.NumberHunt)
        {
            StartNumberHunt();
        }
        else if (chosen == Mission.DeleteNumber)
        {
            Services.Log.Info("mission 6");
            moodController = classmate?.GetComponent<ClassmateActions>();
            moodController?.InvisibleMood();
            speaker = SpeakerClassmate;
        }

        classmateBubble = classmate?.Find(BubbleName);
        classmateMessage = classmateBubble?.GetComponent<ChatBubble>();
        ShowBubble(classmateBubble);

        // The mission table: its label, the first text (at once) and the second (6 s later).
        // Mission 7 shows the bubble's last text again; homework leaves the label as it is.
        string name = FirstNameOf(randomClassmate);
        var (label, first, second) = chosen switch
        {
            Mission.Homework => (null, MissionTexts.HomeworkRequest, null),
            Mission.FetchPhone => (MissionTexts.PhoneLabel, MissionTexts.PhoneRequest, MissionTexts.DoItOrIgnore),
            Mission.FetchGrades => (MissionTexts.GradesLabel, MissionTexts.GradesRequest, MissionTexts.DoItOrIgnore),
            Mission.NumberHunt => (HuntLabel(), MissionTexts.NumberRequest(name), MissionTexts.NumberRequestSecond),
            Mission.MoveFile => (MissionTexts.FileLabel, MissionTexts.FileRequest, MissionTexts.FileRequestSecond),
            Mission.DeleteNumber => (MissionTexts.TalkToLabel(FirstNameOf(classmate)), MissionTexts.NumberGiven, null),
            Mission.DeleteFile => (MissionTexts.FileDeleteLabel, null, null),
            _ => ((string?)null, (string?)null, (string?)null),
        };
        if (label is not null)
        {
            SetMissionLabel(label);
        }

        if (first is not null)
        {
            // A classmate out of view (the number's owner elsewhere in the school) reaches the student by a text.
            Say(classmateMessage, first);
        }

        if (second is not null)
        {
            // The first text is read whole before the second takes its place.
            yield return Wait.Seconds(SecondTextAfter(first ?? "", GameSettings.Of(Services)));

            // Whatever bubble is the classmate's now gets the second text: a newer request may have
            // replaced it meanwhile.
            classmateMessage?.Setup(second);
        }

        finishQuestion = true;
        if (chosen == Mission.DeleteNumber && classmate is { } owner && zonesInside.Contains(owner))
        {
            // The student stands with the number's owner already: once his reproach is read, he asks for the
            // deletion there, as he would at the next meeting.
            yield return Wait.Seconds(ChatBubble.LineTimeOf(first, GameSettings.Of(Services)));
            if (Missions.Current == Mission.DeleteNumber && !askedToDelete && classmate == owner && zonesInside.Contains(owner))
            {
                AskToDeleteNumber();
            }
        }
    }

    /// <summary>The number's owner asks for its deletion; the request is the one his reproach opened.</summary>
    private void AskToDeleteNumber()
    {
        doingTask = false;
        askedToDelete = true;
        StartSequence(ClassmateTalk(MissionTexts.DeleteNumber, 1));
        StopPlayerMovement();
        SetMissionLabel(MissionTexts.NumberDeleteLabel);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var zone = other.GameObject;
        if (zone.Tag == ClassmateTag)
        {
            zonesInside.Add(zone);
        }

        if (zone.Tag == ClassmateTag && !doingTask && MeetsAnew(zone))
        {
            // A new help request; an open one is replaced.
            classmate = zone;
            StopPlayerMovement();
            moodController = zone.GetComponent<ClassmateActions>();
            moodController?.InvisibleMood();
            speaker = SpeakerClassmate;
            StartSequence(AskHelpMessage());
        }
        else if (zone == classmate && Missions.IsNone && doingTask)
        {
            // Reporting back after a mission that ended: no new request this time.
            doingTask = false;
            classmateBubble?.SetActive(false);
        }
        else if (zone == classmate && Missions.IsFetch && doingTask && !(itemsInAreas?.IsItemPrincipalArea() ?? false))
        {
            doingTask = false;
            classmateBubble?.SetActive(false);
            StopPlayerMovement();
            if (backpackManager is null)
            {
                Services.Log.Warn("The classmate waits for his item, but this scene has no backpack.");
            }

            backpackManager?.GiveBackpackItemMessage();
        }
        else if (zone == randomClassmate && Missions.InNumberHunt)
        {
            // The hunt's classmate asks for homework help until he is a contact.
            if (zone.GetComponent<ClassmateActions>() is { firstHappyFace: true } || Missions.IsNone || !MeetsAnew(zone))
            {
                return;
            }

            StopPlayerMovement();
            randomClassmateActions?.InvisibleMood();
            Missions.BeginHuntHomework();
            speaker = SpeakerClassmate;
            StartSequence(AskHelpMessage());
        }
        else if (zone == classmate && Missions.Current == Mission.DeleteNumber && !askedToDelete)
        {
            // The answer to this line is the one the mission-6 request opened.
            AskToDeleteNumber();
        }
        else if (zone == classmate && Missions.Current == Mission.DeleteFile)
        {
            if (!askedDeleteFile)
            {
                classmateBubble?.SetActive(false);
                return;
            }

            doingTask = false;
            askedDeleteFile = false;
            Missions.AskedToDeleteFile();

            // The bubble is still up from his call after the player; it only pops again.
            classmateBubble?.GetComponent<Animator>()?.Play(AppearClip);
            classmateMessage?.Setup(MissionTexts.DeleteFile);
            StopPlayerMovement();
            finishQuestion = true;
            SetMissionLabel(MissionTexts.FileDeleteLabel);
        }
        else if (IsSearchSpot(zone))
        {
            playerSearchMessage?.SetActive(true);
            searchingObject = zone;
        }
    }

    // A step out of a classmate's zone and straight back in is still the same meeting.
    private static bool MeetsAnew(SceneObject zone) => zone.GetComponent<ClassmateActions>()?.MeetsAnew ?? true;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var zone = other.GameObject;
        zonesInside.Remove(zone);
        if (IsSearchSpot(zone))
        {
            playerSearchMessage?.SetActive(false);
        }
        else if (zone == classmate && Missions.Current == Mission.DeleteFile && Missions.Step == DeleteFileStep.NotYet)
        {
            // He calls after the player who leaves; the request to delete follows at the next meeting.
            Missions.ChangedMind();
            SetMissionLabel(MissionTexts.TalkAgainLabel(FirstNameOf(classmate)));
            moodController?.InvisibleMood();
            speaker = SpeakerClassmate;
            StartSequence(ClassmateTalk(MissionTexts.ChangedMind, 1));
            askedDeleteFile = true;
        }
        else if (zone == classmate && classmateBubble is { ActiveSelf: true })
        {
            classmateBubble.SetActive(false);
        }
        else if (zone == randomClassmate && Missions.InNumberHunt)
        {
            if (randomClassmateBubble is { ActiveSelf: true })
            {
                randomClassmateBubble.SetActive(false);
            }

            if (zone.GetComponent<ClassmateActions>() is { firstHappyFace: true } || Missions.IsNone)
            {
                // The contacts screen keeps its own reference from the start of the hunt.
                randomClassmate = null;
            }
        }
    }

    /// <summary>
    /// The outcome of a task or mission: the classmate thanks or complains, his mood follows two
    /// seconds later, and the mission state moves on.
    /// </summary>
    public IEnumerator AfterTaskAction(bool correctAnswer, float time) => Outcome(correctAnswer, time, OutcomeStart.Of(Missions.Now));

    /// <summary>
    /// A computer question answered wrong in a file mission: the mission ends at once, and the
    /// classmate complains and loses a step as for any failed mission; the main panel comes back.
    /// </summary>
    public void FailComputerTask(bool restartDeletion)
    {
        Missions.FailComputerTask(restartDeletion);
        StartSequence(Outcome(false, 0, new OutcomeStart(ShowsMainPanel: true, HuntHomework: false, Practice: false)));
    }

    /// <summary>What an outcome's first step goes by: the mission as it was when the outcome started.</summary>
    private readonly record struct OutcomeStart(bool ShowsMainPanel, bool HuntHomework, bool Practice)
    {
        // For the computer's missions its own screen gives the main panel back.
        public static OutcomeStart Of(MissionSnapshot m) => new(!m.IsComputerMission, m.InHuntHomework, m.IsNone);
    }

    private IEnumerator Outcome(bool correctAnswer, float time, OutcomeStart start)
    {
        if (start.ShowsMainPanel)
        {
            mainPanel?.Show();
        }

        if (start.HuntHomework)
        {
            // The hunt's classmate had the homework.
            ShowBubble(randomClassmateBubble);

            if (correctAnswer)
            {
                yield return Thanks(randomClassmateMessage);
                PutAwayWhenRead(randomClassmateBubble);
                StartSequence(ClassmateMood(1));
                ClosingCheck();
                yield break;
            }

            Say(randomClassmateMessage, MissionTexts.Complaint);
            StartSequence(ClassmateMood(-1));
            yield return Wait.Seconds(2);
            PutAwayWhenRead(randomClassmateBubble);
            yield return Wait.Seconds(4);
        }
        else
        {
            missionText?.GameObject.SetActive(false);
            missionEndButton?.SetActive(false);
            if (correctAnswer)
            {
                ShowBubble(classmateBubble);
                yield return Thanks(classmateMessage);
                StartSequence(OutcomeMood(1));
                if (Missions.Current == Mission.MoveFile)
                {
                    // The follow-up: he will want the file deleted again. The thanks stay up, and the
                    // label says where to go now.
                    Missions.FileMoved();
                    SetMissionLabel(MissionTexts.GoBackLabel(FirstNameOf(classmate)));
                    missionText?.GameObject.SetActive(true);
                }
                else if (Missions.Current == Mission.DeleteFile)
                {
                    Missions.FileDeleted();
                }
                else
                {
                    PutAwayWhenRead(classmateBubble);
                }

                ClosingCheck();
                yield break;
            }

            if (start.Practice)
            {
                // Practice without a mission: nobody to complain.
                taskCanvas?.SetActive(false);
                StartPlayerMovement();
                yield break;
            }

            yield return Wait.Seconds(time);
        }

        // The complaint stays up.
        ShowBubble(classmateBubble);

        Say(classmateMessage, MissionTexts.Complaint);
        StartSequence(OutcomeMood(-1));
        ClosingCheck();
    }

    /// <summary>The outcome's mood change; a fetch mission ends with it, as homework does.</summary>
    private IEnumerator OutcomeMood(int changeMood)
    {
        bool fetch = Missions.IsFetch;
        yield return ClassmateMood(changeMood);
        if (fetch)
        {
            Missions.EndFetch(changeMood > 0);
        }
    }

    /// <summary>
    /// Changes a mood by one step two seconds from now, on the state of that moment: the hunt's
    /// classmate while the hunt is in his homework, else the classmate the player deals with.
    /// </summary>
    public IEnumerator ClassmateMood(int changeMood)
    {
        yield return Wait.Seconds(2);
        if (Missions.InHuntHomework)
        {
            randomClassmateActions?.SetMood(randomClassmateActions.moodNow + changeMood);
            if (changeMood == -1)
            {
                Missions.FailHuntHomework();
            }

            yield break;
        }

        Services.Log.Info("mood " + changeMood.ToString(CultureInfo.InvariantCulture) + " mission: " + mission.ToString(CultureInfo.InvariantCulture));
        moodController?.SetMood(moodController.moodNow + changeMood);
        if (Missions.Current == Mission.Homework)
        {
            doingTask = false;
            Missions.EndHomework(changeMood > 0);
        }
        else if (changeMood == -1 && Missions.IsPhoneMission)
        {
            randomClassmate = null;
            Missions.FailPhoneMission();
        }
    }

    /// <summary>The number was handed over: the asker thanks, then the other classmate calls about it.</summary>
    public IEnumerator CompleteMission4(SceneObject returnedClassmate)
    {
        Services.Log.Info("complete mission" + mission.ToString(CultureInfo.InvariantCulture));
        SetDrawn(phoneCanvas, false);
        mainPanel?.Show();
        if (phoneManager is not null)
        {
            phoneManager.insideApp = false;
        }

        ShowBubble(classmateBubble);
        yield return Thanks(classmateMessage);
        Services.Log.Info("after thank you");
        PutAwayWhenRead(classmateBubble);
        StartSequence(ClassmateMood(1));
        Services.Log.Info("after mood");
        askedToDelete = false;
        SetPhoneUsable(false);
        randomClassmate = null;
        Missions.NumberHandedOver();
        Services.Log.Info("complete mission - mission 6");
        yield return Wait.Seconds(4);

        classmate = returnedClassmate;
        SetDrawn(phoneCanvas, true);
        phoneCanvas?.SetActive(false);
        Services.Log.Info("complete mission - classmate: " + returnedClassmate);
        StartSequence(AskHelpMessage());
    }

    /// <summary>The handed-over number was deleted: that classmate thanks, and the mission ends.</summary>
    public IEnumerator CompleteMission6()
    {
        if (phoneManager is not null)
        {
            phoneManager.insideApp = false;
        }

        SetDrawn(phoneCanvas, false);
        mainPanel?.Show();
        ShowBubble(classmateBubble);
        yield return Thanks(classmateMessage);
        Services.Log.Info("after 2 sec");
        PutAwayWhenRead(classmateBubble);
        StartSequence(ClassmateMood(1));
        doingTask = false;
        Missions.NumberDeleted();
        SetDrawn(phoneCanvas, true);
        phoneCanvas?.SetActive(false);
    }

    /// <summary>The classmate's bubble says thanks; the player stands still for two seconds (the bubble stays until it is read).</summary>
    private IEnumerator Thanks(ChatBubble? message)
    {
        Say(message, MissionTexts.Thanks);
        StopPlayerMovement();
        yield return Wait.Seconds(2);
        StartPlayerMovement();
    }

    /// <summary>An outcome that left no mission closes the task screen and lets the player walk.</summary>
    private void ClosingCheck()
    {
        if (Missions.IsNone)
        {
            taskCanvas?.SetActive(false);
            StartPlayerMovement();
        }
    }

    private static bool IsSearchSpot(SceneObject o) => o.Tag is ItemsInAreas.SchoolTag or ItemsInAreas.OfficeTag;

    private static bool Completed(ChatBubble? bubble) => bubble is not null && bubble.MessageCompleted();

    /// <summary>A request awaits the player's answer and its bubble is typed out (a typing one is completed now).</summary>
    private bool RequestAnswerable(ChatBubble? bubble) => speaker == SpeakerClassmate && finishQuestion && Completed(bubble);

    /// <summary>The player answers the open request: the classmate's bubble goes and the player says his line.</summary>
    private void AnswerRequest(SceneObject? bubble, string line)
    {
        finishQuestion = false;
        bubble?.SetActive(false);
        speaker = SpeakerPlayer;
        StartSequence(PlayerTalk(line, 2, true));
    }

    /// <summary>Shows a bubble with its appearing animation (none when the scene has no such bubble).</summary>
    private static void ShowBubble(SceneObject? bubble)
    {
        bubble?.SetActive(true);
        bubble?.GetComponent<Animator>()?.Play(AppearClip);
    }

    /// <summary>Switches a panel's drawing on or off while it stays active.</summary>
    private static void SetDrawn(SceneObject? panel, bool drawn)
    {
        if (panel?.GetComponent<Canvas>() is { } canvas)
        {
            canvas.Enabled = drawn;
        }
    }

    private static string FirstNameOf(SceneObject? someone) =>
        someone?.GetComponent<ClassmateActions>()?.GetClassmateInfo().firstName ?? "";

    /// <summary>
    /// A random mission from 1 to 5. The number hunt is left out when no classmate has another
    /// first name than the asker: it could never pick one. Drawing among the other four at once is
    /// the same as drawing again until the hunt is not drawn.
    /// </summary>
    private Mission DrawMission()
    {
        if (NumberHuntCandidates().Count > 0)
        {
            return (Mission)Services.Random.Range(1, 6);
        }

        int drawn = Services.Random.Range(1, 5);
        return (Mission)(drawn >= 4 ? drawn + 1 : drawn);
    }

    /// <summary>The classmates a number hunt may pick: every one whose first name differs from the asker's.</summary>
    private List<SceneObject> NumberHuntCandidates()
    {
        string askerName = FirstNameOf(classmate);
        var candidates = new List<SceneObject>();
        foreach (var c in classmates)
        {
            if (c.GetComponent<ClassmateActions>() is { } actions && actions.GetClassmateInfo().firstName != askerName)
            {
                candidates.Add(c);
            }
        }

        return candidates;
    }

    /// <summary>
    /// Starts the number hunt: picks the classmate whose number is wanted, tells the contacts app,
    /// and locks the phone control until A or B. Picking among the classmates of another first name
    /// gives each of them the same chance as picking again until the name differs.
    /// </summary>
    private void StartNumberHunt()
    {
        Missions.BeginNumberHunt();
        var candidates = NumberHuntCandidates();
        randomClassmate = candidates.Count == 0 ? null : candidates[Services.Random.Range(0, candidates.Count)];
        randomClassmateActions = randomClassmate?.GetComponent<ClassmateActions>();
        if (randomClassmate is not null)
        {
            if (phoneManager is null)
            {
                Services.Log.Warn("The number hunt cannot tell the phone's contacts whose number is wanted: this scene has no phone.");
            }

            phoneManager?.SendRandomClassmateToContacts(randomClassmate);
        }

        SetPhoneUsable(false);
    }

    private void SetMissionLabel(string label)
    {
        if (missionText is not null && missionText.Content != label)
        {
            missionText.Content = label;
        }
    }

    /// <summary>What the number hunt asks now: help the wanted classmate until he is a contact, then give the number.</summary>
    private string HuntLabel()
    {
        var wanted = randomClassmateActions;
        bool contact = wanted is { firstHappyFace: true };

        // Asked every frame of a hunt: made again only when its step or its classmates change.
        if (huntLabel is null || wanted != huntLabelWanted || classmate != huntLabelAsker || contact != huntLabelContact)
        {
            string name = wanted?.GetClassmateInfo().firstName ?? "";
            string asker = FirstNameOf(classmate);
            huntLabel = contact ? MissionTexts.GiveNumberLabel(name, asker) : MissionTexts.HelpUntilHappyLabel(name, asker);
            (huntLabelWanted, huntLabelAsker, huntLabelContact) = (wanted, classmate, contact);
        }

        return huntLabel;
    }

    private string? huntLabel;
    private ClassmateActions? huntLabelWanted;
    private SceneObject? huntLabelAsker;
    private bool huntLabelContact;

    /// <summary>
    /// A classmate's line in his bubble. Said where the student cannot see him (another room, or off the
    /// view), it also reaches the student as a text in his own bubble, once no screen covers the school.
    /// </summary>
    private void Say(ChatBubble? message, string line)
    {
        if (message is null)
        {
            return;
        }

        message.Setup(line);
        if (message.GameObject.Parent is { } speaker && !InView(speaker))
        {
            StartSequence(RelayText(MissionTexts.TextMessage(FirstNameOf(speaker), line)));
        }
    }

    /// <summary>The longest a text waits for the task screen, the computer or the phone to go.</summary>
    public const float TextWaitsAtMost = 12f;

    private IEnumerator RelayText(string text)
    {
        float waited = 0f;
        while (SchoolCovered() && waited < TextWaitsAtMost)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        yield return PlayerTalk(text, 2, false);
    }

    /// <summary>A screen lies over the school: the task screen, the computer's or the phone (while drawn).</summary>
    private bool SchoolCovered() =>
        taskCanvas is { ActiveInHierarchy: true }
        || tasksManager?.pcAreaInteraction?.pcCanvas is { ActiveInHierarchy: true }
        || (phoneCanvas is { ActiveInHierarchy: true } && phoneCanvas.GetComponent<Canvas>() is not { Enabled: false });

    /// <summary>Whether a character stands inside the part of the school the camera shows now.</summary>
    private bool InView(SceneObject someone)
    {
        var camera = Camera.Main(Scene);
        var screen = Services.Screen;
        if (camera is null || screen.Width <= 0 || screen.Height <= 0)
        {
            return true;
        }

        float ppu = WorldScale.PixelsPerUnit(screen.Height, camera.OrthographicSize);
        var eye = camera.GameObject.Position;
        var at = someone.Position;
        return MathF.Abs(at.X - eye.X) <= screen.Width / 2f / ppu && MathF.Abs(at.Y - eye.Y) <= screen.Height / 2f / ppu;
    }

    /// <summary>Searches the spot the prompt points at and says what was found.</summary>
    private void SearchStep()
    {
        playerSearchMessage?.SetActive(false);
        StopPlayerMovement();
        foundItem = searchingObject is not null && itemsInAreas is not null ? itemsInAreas.SearchForItem(searchingObject) : "";
        string line = foundItem.Length == 0 ? NothingHereLine : MissionTexts.Found(foundItem);
        StartSequence(PlayerTalk(line, 2, true));
    }

    /// <summary>The task screen's question request, run as this component's sequence.</summary>
    private void AskQuestion(string type, Func<string>? instead = null)
    {
        if (tasksManager is null)
        {
            Services.Log.Warn("The task screen is not in this scene; no \"" + type + "\" question is asked.");
            return;
        }

        StartSequence(tasksManager.GetQuestion(type, false, instead));
    }

    private void SetPhoneUsable(bool usable) => mainPanel?.SetPhoneUsable(usable);
}
