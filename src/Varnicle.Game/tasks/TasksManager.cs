using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The task screen on "CanvasManagersScripts", and the face the rest of the school talks to: it asks
/// the <see cref="QuestionSession"/> for a question of a kind, opens it with that kind's controller
/// (multiple choice, gap fill, code entry; code also on the phone's locked screen), runs the
/// 60-second countdown, and after each check hands on to the outcome routing (practice, homework,
/// door, phone, computer). Every judged answer is announced once through <see cref="AnswerJudged"/>.
/// </summary>
public sealed class TasksManager : Component
{
    public const string Multiple = QuestionTypes.Multiple;
    public const string Gap = QuestionTypes.Gap;
    public const string Print = QuestionTypes.Print;
    public const string Right = ResultCodes.Right;
    public const string Wrong = ResultCodes.Wrong;
    public const float TaskSeconds = 60f;
    public const string WaitingLine = "     I'm waiting...";
    public const string BellKey = "Bell";

    /// <summary>The pressed button held the right answer, or a gap holds its right answer.</summary>
    public static readonly Color RightTint = new(0f, 1f, 0.6447015f, 1f);

    /// <summary>The pressed button held a wrong answer, or a gap a wrong one.</summary>
    public static readonly Color WrongTint = new(1f, 0f, 0.0586915f, 1f);

    /// <summary>The outline round the right answer after a wrong pick.</summary>
    public static readonly Color RightOutline = Color.FromBytes(0x1b, 0x7a, 0x3a);

    /// <summary>Text on a marked answer: black, so it reads at 4.5:1 or more on the red as on the green.</summary>
    public static readonly Color MarkedTextColor = Color.FromBytes(0, 0, 0);

    /// <summary>The mark drawn beside a right answer, with its tint.</summary>
    public const string RightMark = "\u2713";

    /// <summary>The mark drawn beside a wrong answer, with its tint.</summary>
    public const string WrongMark = "\u2717";

    /// <summary>The colour of an unmarked gap's label (83, 75, 88).</summary>
    public static readonly Color GapLabelColor = new(0.3254902f, 0.2941177f, 0.345098f, 1f);

    [field: Wired] internal SceneObject? tasksCanvas { get; private set; }
    public int taskNumber;
    public float timer = TaskSeconds;
    public bool stopTimer;
    public bool timerLose;
    [field: Wired] internal Text? titleText { get; private set; }
    [field: Wired] internal Text? timerUI { get; private set; }
    [field: Wired] internal SceneObject? task1UI { get; private set; }
    [field: Wired] internal SceneObject? task2UI { get; private set; }
    [field: Wired] internal SceneObject? task3UI { get; private set; }
    [field: Wired] internal SceneObject? lockedPhoneUI { get; private set; }
    [field: Wired] internal SceneObject? phoneCanvas { get; private set; }
    [field: Wired] internal ITaskPhone? phoneManager { get; private set; }
    [field: Wired] internal SceneObject? backButtonPhone { get; private set; }
    public bool isPhoneCanvas;
    public bool resetPhone = true;
    public Text[] answersText = [];
    public SceneObject? rightButton;
    [field: Wired] internal PlayerInteraction? playerInteraction { get; private set; }
    public bool playerCorrectAnswer;
    [field: Wired] internal Sprite? imageButton { get; private set; }
    [field: Wired] internal Sprite? emptyButton { get; private set; }
    public bool firstFullGaps;
    public Vector3[] startAnswersPos = [];
    public string[] shuffledAnswers = [];
    public bool[] isRightAnswer = [];
    [field: Wired] internal ChangeArea? principalDoor { get; private set; }
    [field: Wired] internal SceneObject? phoneTimer { get; private set; }
    public Text? phoneTimerText;
    public int pcTasksNumber;
    [field: Wired] internal ITaskComputer? pcAreaInteraction { get; private set; }
    [field: Wired] internal MainPanel? mainPanel { get; private set; }
    [field: Wired] internal SceneObject? player { get; private set; }
    [field: Wired] internal AudioClip? correctSound { get; private set; }
    [field: Wired] internal AudioClip? wrongSound { get; private set; }
    public int counter;

    /// <summary>Shows why the right answer is right after each check.</summary>
    [field: Wired] internal ExplanationPanel? explanationPanel { get; private set; }

    private readonly ChoiceTask choice;
    private readonly GapTask gaps;
    private readonly CodeTask code;
    private readonly TaskHint hint;

    // The countdown's text changes once a second; it is only written when the number changes.
    private int shownSeconds = int.MinValue;
    private Text? shownOn;

    public TasksManager()
    {
        Session = new QuestionSession(this);
        choice = new ChoiceTask(this);
        gaps = new GapTask(this);
        code = new CodeTask(this);
        hint = new TaskHint(this);
        Outcomes = new OutcomeRouter(this);
    }

    /// <summary>
    /// The builder's wiring step: the screen's own pieces, and the school around it (the main panel,
    /// the player, the phone, the principal's door, the computer). A small scene without some of the
    /// school's parts (a test rig) leaves those out.
    /// </summary>
    public void Wire(TaskScreenParts screen, TaskSchool school)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(school);
        tasksCanvas = screen.Canvas;
        titleText = screen.Title;
        timerUI = screen.Timer;
        task1UI = screen.Choice;
        task2UI = screen.Gaps;
        task3UI = screen.Code;
        imageButton = screen.GapMarked;
        emptyButton = screen.GapEmpty;
        explanationPanel = screen.Explanation;
        correctSound = screen.RightSound;
        wrongSound = screen.WrongSound;
        mainPanel = school.MainPanel;
        player = school.Player;
        playerInteraction = school.Interaction;
        phoneCanvas = school.Phone?.Canvas;
        phoneManager = school.Phone?.Manager;
        lockedPhoneUI = school.Phone?.LockedScreen;
        backButtonPhone = school.Phone?.BackButton;
        phoneTimer = school.Phone?.Timer;
        principalDoor = school.PrincipalDoor;
        pcAreaInteraction = school.Computer;
    }

    /// <summary>Raised once for every answer the screen judges, right or wrong, before its result is reported.</summary>
    public event Action<AnswerJudged>? AnswerJudged;

    /// <summary>The current question and its exchange with the game server.</summary>
    public QuestionSession Session { get; }

    internal OutcomeRouter Outcomes { get; }

    // ---- The question record, kept by the session ----------------------------------------------

    public string category { get => Session.Category; set => Session.Category = value; }

    public string question { get => Session.Question; set => Session.Question = value; }

    public string[] answers { get => Session.Answers; set => Session.Answers = value; }

    public string rightAnswer { get => Session.RightAnswer; set => Session.RightAnswer = value; }

    /// <summary>Null until a question has arrived in this visit: the bell then has nothing to report.</summary>
    public string? idQuestion { get => Session.IdQuestion; set => Session.IdQuestion = value; }

    public string questionType { get => Session.QuestionType; set => Session.QuestionType = value; }

    public string[] load { get => Session.Load; set => Session.Load = value; }

    /// <summary>The current question's explanation: the value after the reply's layout, empty when the server sends none.</summary>
    public string explanation { get => Session.Explanation; set => Session.Explanation = value; }

    public string GetQuestionURL { get => Session.GetQuestionURL; set => Session.GetQuestionURL = value; }

    public string UpdateStatsURL { get => Session.UpdateStatsURL; set => Session.UpdateStatsURL = value; }

    // ---- What the controllers read of the school -------------------------------------------------

    /// <summary>The mission state, as the task screen sees it: none when the scene has no player.</summary>
    internal MissionSnapshot Missions => playerInteraction?.Missions.Now ?? default;

    internal bool NoMission => Missions.IsNone;

    /// <summary>A phone mission: the number hunt (its inner homework included) or deleting the number.</summary>
    internal bool PhoneMission => Missions.IsPhoneMission;

    protected override void Awake()
    {
        Session.Configure();
        counter = 0;
    }

    // ---- Questions and results -------------------------------------------------------------------

    /// <summary>
    /// Fetches a question of a type and opens its task; "qprint" goes to the phone when <paramref name="isPhoned"/>.
    /// When the server has no question of that kind at all, <paramref name="instead"/> (if given) names the kind asked for next.
    /// </summary>
    public IEnumerator GetQuestion(string type, bool isPhoned, Func<string>? instead = null)
    {
        yield return Session.Fetch(
            type,
            waiting: () =>
            {
                if (NoMission)
                {
                    PlayerTalk(WaitingLine, 5, false);
                }
            },
            arrived: () => PlayerTalk(" ", 0, false));
        if (!Session.Filled && Session.NoneOfKind && instead is not null)
        {
            yield return GetQuestion(instead(), isPhoned);
            yield break;
        }

        if (!Session.Filled)
        {
            if (Session.SessionLost)
            {
                playerInteraction?.SessionEnded();
            }

            // The phone recovers on its own screen; everywhere else the student would be left
            // with no controls at all.
            if (!isPhoned && tasksCanvas is not { ActiveSelf: true })
            {
                playerInteraction?.QuestionNeverCame();
            }
            else if (isPhoned)
            {
                // The phone closes on its own; the student hears why, in his bubble.
                playerInteraction?.SayWhyNoQuestion();
            }

            yield break;
        }

        switch (type)
        {
            case Multiple:
                Task1();
                break;
            case Gap:
                Task2();
                break;
            case Print:
                Task3(isPhoned);
                break;
        }
    }

    /// <summary>Reports a result code for the current question record; the reply is not read.</summary>
    public IEnumerator GiveResult(string answer) => Session.GiveResult(answer);

    /// <summary>The last result report while it is still on its way (what the server counts waits for it), else null.</summary>
    public ServerRequest? ReportInFlight => Session.ReportInFlight;

    public void Task1() => choice.Open();

    public void Task2() => gaps.Open();

    public void Task3(bool isPhoneCanvas) => code.Open(isPhoneCanvas);

    /// <summary>Bound to "Answer1" to "Answer4" with 0 to 3.</summary>
    public void PressedTask1AnswerButton(int buttonNumber) => StartSequence(CheckAnswerTask1(buttonNumber));

    public IEnumerator CheckAnswerTask1(int numberclicked) => choice.Check(numberclicked);

    /// <summary>
    /// Records a chip dropped on a gap and gives the text the gap then shows; null (and a log line)
    /// when the names carry no chip or gap number of the open task, and then nothing is recorded.
    /// </summary>
    public string? DropText(string draggedName, string droppedName) => gaps.Drop(draggedName, droppedName);

    public IEnumerator CheckAnswerTask2() => gaps.Check();

    /// <summary>Takes a chip just placed back out of its gap: the gap empty and numbered again, the chip at home.</summary>
    public void TakeBack(DropSlot gap, SceneObject chip) => gaps.TakeBack(gap, chip);

    /// <summary>Bound to "DoneButton" of the task screen and of the phone's locked screen.</summary>
    public void PressedDoneButton() => code.Done();

    public IEnumerator CheckAnswerTask3() => code.Check();

    // ---- Countdown, reset, back and bell ---------------------------------------------------------

    protected override void Update()
    {
        if (!stopTimer)
        {
            CountDown();
        }

        switch (taskNumber)
        {
            case 3 when timerLose:
                timerLose = false;
                code.TimedOut();
                break;
            case 2 when counter == 4 && !firstFullGaps:
                counter = 0;
                firstFullGaps = true;
                StartSequence(CheckAnswerTask2());
                break;
            case 2 when timerLose:
                timerLose = false;
                StartSequence(CheckAnswerTask2());
                break;
            case 1 when timerLose:
                timerLose = false;
                StartSequence(CheckAnswerTask1(-1));
                break;
        }
    }

    private void CountDown()
    {
        Text? display;
        if (!isPhoneCanvas)
        {
            display = timerUI;
        }
        else if (PhoneMission)
        {
            display = phoneTimerText;
        }
        else
        {
            return;
        }

        timer -= Time.DeltaTime;
        int seconds = (int)MathF.Round(timer, MidpointRounding.ToEven);

        // A long stalled frame can carry the time past zero; it has run out all the same.
        if (seconds <= 0)
        {
            seconds = 0;
            stopTimer = true;
            timerLose = true;
        }

        ShowSeconds(display, seconds);
    }

    internal void ShowSeconds(Text? display, int seconds, bool force = false)
    {
        if (display is null || (!force && ReferenceEquals(display, shownOn) && seconds == shownSeconds))
        {
            return;
        }

        shownOn = display;
        shownSeconds = seconds;
        display.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A task opens: a full minute on the clock, running.</summary>
    internal void StartCountdown()
    {
        timer = TaskSeconds;
        stopTimer = false;
        timerLose = false;
    }

    /// <summary>Puts the open task's panel back to its unanswered state.</summary>
    public void ResetCanvas()
    {
        timer = TaskSeconds;
        switch (taskNumber)
        {
            case 3:
                code.Reset();
                break;
            case 2:
                gaps.Reset();
                break;
            case 1:
                choice.Reset();
                break;
        }

        taskNumber = isPhoneCanvas && !playerCorrectAnswer ? 3 : 0;
    }

    /// <summary>"Back": leaves a series of practice questions without reporting the open one.</summary>
    public void pressedBackPcTasksButton()
    {
        ResetCanvas();
        playerInteraction?.StartPlayerMovement();
        tasksCanvas?.SetActive(false);
        mainPanel?.Show();
    }

    /// <summary>The bell: the open question counts as wrong, and the lesson starts in the classroom.</summary>
    public void PressedBellButton()
    {
        // Before any question of this visit there is nothing to report (the server would refuse an empty
        // record), and an answered question has its result already: a second one would count it twice.
        if (Session.IdQuestion is not null && !Session.ResultGiven)
        {
            StartSequence(GiveResult(Wrong));
        }

        Services.Preferences.SetInt(BellKey, 1);
        Scene.Manager?.LoadScene(SceneNames.Classroom);
    }

    public void playCorrectSound() => player?.GetComponent<AudioSource>()?.PlayOneShot(correctSound);

    public void playWrongSound() => player?.GetComponent<AudioSource>()?.PlayOneShot(wrongSound);

    /// <summary>Shuffles in place: a forward Fisher–Yates shuffle with the scene's random source.</summary>
    public void Shuffle(string[] arrayToShuffle)
    {
        for (int i = 0; i < arrayToShuffle.Length; i++)
        {
            int j = Services.Random.Range(i, arrayToShuffle.Length);
            (arrayToShuffle[i], arrayToShuffle[j]) = (arrayToShuffle[j], arrayToShuffle[i]);
        }
    }

    // ---- Steps the question kinds share ----------------------------------------------------------

    /// <summary>
    /// The answer of the open question is judged (<see cref="playerCorrectAnswer"/> holds the verdict):
    /// plays its sound when asked, announces it, and gives the result code to report.
    /// </summary>
    internal string Judged(string kind, string given, bool onPhone, bool playSound = true)
    {
        bool right = playerCorrectAnswer;
        if (playSound)
        {
            if (right)
            {
                playCorrectSound();
            }
            else
            {
                playWrongSound();
            }
        }

        Session.Given = given;
        if (AnswerJudged is { } subscribers)
        {
            // A subscriber's fault is logged and stays its own: the check goes on for the others and for the player.
            var judged = new AnswerJudged(Session.IdQuestion ?? "", Session.Question, kind, right, given, onPhone);
            foreach (var subscriber in subscribers.GetInvocationList())
            {
                Guarded.Run(Services.Log, subscriber.Target ?? this, "hearing a judged answer", judged, (Action<AnswerJudged>)subscriber);
            }
        }

        return ResultCodes.Of(right);
    }

    /// <summary>Reports the result code of the current question.</summary>
    internal void Report(string resultCode) => StartSequence(GiveResult(resultCode));

    /// <summary>
    /// After the mark: the explanation panel, after "Right!" or, when the answer was wrong, the right answer, and
    /// before it the line on the wrong answer <paramref name="picked"/>, when the question has one.
    /// </summary>
    internal void Explain(string? rightAnswerShown, bool severalAnswers = false, string? picked = null)
    {
        if (playerCorrectAnswer)
        {
            explanationPanel?.ShowRight(explanation);
        }
        else
        {
            explanationPanel?.Show(explanation, rightAnswerShown, severalAnswers, picked is null ? null : Session.FeedbackFor(picked));
        }
    }

    /// <summary>The Hint button of the code and gap panels: shows the question's hint while the countdown runs.</summary>
    public void PressedHintButton() => hint.Show();

    /// <summary>The hint of the question on screen has been opened.</summary>
    public bool HintTaken => hint.Taken;

    /// <summary>The open question still takes an answer: its countdown runs, or on the phone outside its missions (no countdown) it is not being judged.</summary>
    internal bool AnswerOpen => isPhoneCanvas && !PhoneMission ? resetPhone : !stopTimer;

    /// <summary>The phone's locked screen opens for a new question: its hint put away, its button there when the question has one.</summary>
    internal void PrepareHint(SceneObject? panel) => hint.Prepare(panel);

    internal void ShowTaskPanel(SceneObject? panel)
    {
        hint.Prepare(panel);
        tasksCanvas?.SetActive(true);
        task1UI?.SetActive(panel == task1UI);
        task2UI?.SetActive(panel == task2UI);
        task3UI?.SetActive(panel == task3UI);
    }

    internal void SetTitleAndQuestion(Text? title, SceneObject? questionText)
    {
        if (title is not null)
        {
            title.Content = category;
        }

        if (questionText?.GetComponent<Text>() is { } text)
        {
            // Code inside the sentence is set in the code font.
            text.Content = CodeMarkup.Mark(question);
        }
    }

    private void PlayerTalk(string message, float time, bool moveCharacter)
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn("The task screen has no player interaction; the player cannot say \"" + message + "\".");
            return;
        }

        playerInteraction.StartSequence(playerInteraction.PlayerTalk(message, time, moveCharacter));
    }
}
