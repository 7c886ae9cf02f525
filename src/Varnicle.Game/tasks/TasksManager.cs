using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The task screen on "CanvasManagersScripts": fetches a question of a type from the game server,
/// opens its task (multiple choice, gap fill or code entry; code entry also on the phone's locked
/// screen), runs the 60-second countdown, checks the answer, reports it with updatestats and
/// hands the outcome to the mission logic, the school computer, the principal's door or the phone.
/// </summary>
public sealed class TasksManager : Component
{
    public const string Multiple = "qmultiple";
    public const string Gap = "qgap";
    public const string Print = "qprint";
    public const string Right = "qright";
    public const string Wrong = "qwrong";
    public const float TaskSeconds = 60f;
    public const string WaitingLine = "     I'm waiting...";
    public const string BellKey = "Bell";

    /// <summary>The pressed button held the right answer, or a gap holds its right answer.</summary>
    public static readonly Color RightTint = new(0f, 1f, 0.6447015f, 1f);

    /// <summary>The pressed button held a wrong answer, or a gap a wrong one.</summary>
    public static readonly Color WrongTint = new(1f, 0f, 0.0586915f, 1f);

    /// <summary>The colour of an unmarked gap's label (83, 75, 88).</summary>
    public static readonly Color GapLabelColor = new(0.3254902f, 0.2941177f, 0.345098f, 1f);

    public SceneObject? tasksCanvas;
    public string category = " ";
    public string question = "";
    public string[] answers = [];
    public string rightAnswer = "";
    public int taskNumber;
    public float timer = TaskSeconds;
    public bool stopTimer;
    public bool timerLose;
    public Text? titleText;
    public Text? timerUI;
    public SceneObject? task1UI;
    public SceneObject? task2UI;
    public SceneObject? task3UI;
    public SceneObject? lockedPhoneUI;
    public SceneObject? phoneCanvas;
    public ITaskPhone? phoneManager;
    public SceneObject? backButtonPhone;
    public bool isPhoneCanvas;
    public bool resetPhone = true;
    public Text[] answersText = [];
    public SceneObject? rightButton;
    public PlayerInteraction? playerInteraction;
    public bool playerCorrectAnswer;
    public Sprite? imageButton;
    public Sprite? emptyButton;
    public bool firstFullGaps;
    public Vector3[] startAnswersPos = [];
    public string[] shuffledAnswers = [];
    public bool[] isRightAnswer = [];
    public ChangeArea? principalDoor;
    public SceneObject? phoneTimer;
    public Text? phoneTimerText;
    public int pcTasksNumber;
    public ITaskComputer? pcAreaInteraction;
    public SceneObject? mainCanvas;
    public SceneObject? player;
    public AudioClip? correctSound;
    public AudioClip? wrongSound;
    public string GetQuestionURL = "";
    public string[] load = [];

    /// <summary>Null until a question has arrived in this visit: the bell then has nothing to report.</summary>
    public string? idQuestion;
    public string questionType = "";
    public string UpdateStatsURL = "";
    public int counter;

    /// <summary>Shows why the right answer is right after each check; set by the scene.</summary>
    public ExplanationPanel? explanationPanel;

    /// <summary>The current question's explanation: the value after the reply's layout, empty when the server sends none.</summary>
    public string explanation = "";

    private GameServerClient? server;

    // The current question's result has been reported: the bell has nothing more to give up.
    private bool resultGiven;

    // The latest result report; the next question waits for it, so the server's choice knows that result.
    private ServerRequest? lastReport;

    // The countdown's text changes once a second; it is only written when the number changes.
    private int shownSeconds = int.MinValue;
    private Text? shownOn;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    /// <summary>The mission state, as the task screen sees it: none when the scene has no player.</summary>
    private MissionSnapshot Missions => playerInteraction?.Missions.Now ?? default;

    /// <summary>A phone mission: the number hunt (its inner homework included) or deleting the number.</summary>
    private bool PhoneMission => Missions.IsPhoneMission;

    protected override void Awake()
    {
        GetQuestionURL = Server.AddressOf(GameScripts.GetQuestion);
        UpdateStatsURL = Server.AddressOf(GameScripts.UpdateStats);
        counter = 0;
    }

    // ---- Questions and results -------------------------------------------------------------

    /// <summary>Fetches a question of a type and opens its task; "qprint" goes to the phone when <paramref name="isPhoned"/>.</summary>
    public IEnumerator GetQuestion(string type, bool isPhoned)
    {
        questionType = type;
        // A code answer's report and the next question leave in the same frame; the question waits for
        // the report, or the server could choose before the answer is stored and ask the same one again.
        var report = lastReport is { IsDone: false } ? lastReport : null;
        var request = report is null ? Server.GetQuestion(GetQuestionURL, "1", "1", type) : null;
        if (Missions.IsNone)
        {
            PlayerTalk(WaitingLine, 5, false);
        }

        if (report is not null)
        {
            yield return report;
        }

        request ??= Server.GetQuestion(GetQuestionURL, "1", "1", type);
        yield return request;
        PlayerTalk(" ", 0, false);
        var reply = ServerReply.Split(request.Text, GameScripts.GetQuestion, Services.Log);
        load = reply.Values;
        question = load[0];
        switch (type)
        {
            case Multiple:
                // The record fills in the reply's order; a short reply stops at the first missing part.
                answers = new string[4];
                Array.Fill(answers, "");
                if (!reply.TryGet(4, out var right))
                {
                    yield break;
                }

                rightAnswer = right;
                for (int i = 0; i < 4; i++)
                {
                    answers[i] = load[i + 1];
                }

                if (!ReadIdAndChapter(reply, 5))
                {
                    yield break;
                }

                explanation = ExplanationAfter(7);
                Task1();
                break;
            case Gap:
                answers = new string[5];
                Array.Fill(answers, "");
                for (int i = 0; i < 5; i++)
                {
                    if (!reply.TryGet(i + 1, out var answer))
                    {
                        yield break;
                    }

                    answers[i] = answer;
                }

                if (!ReadIdAndChapter(reply, 6))
                {
                    yield break;
                }

                explanation = ExplanationAfter(8);
                Task2();
                break;
            case Print:
                if (!reply.TryGet(1, out var code))
                {
                    yield break;
                }

                rightAnswer = code;
                if (!ReadIdAndChapter(reply, 2))
                {
                    yield break;
                }

                explanation = ExplanationAfter(4);
                Task3(isPhoned);
                break;
            default:
                Services.Log.Warn($"A question of the unknown type \"{type}\" was asked for; nothing is shown.");
                break;
        }
    }

    /// <summary>The explanation that follows the layout's values; a reply without one (an older server) gives none, silently.</summary>
    private string ExplanationAfter(int part) => part < load.Length ? load[part] : "";

    /// <summary>After the mark: the explanation panel, with the right answer when the answer was wrong.</summary>
    private void Explain(string? rightAnswerShown, bool severalAnswers = false) =>
        explanationPanel?.Show(explanation, playerCorrectAnswer ? null : rightAnswerShown, severalAnswers);

    /// <summary>Reads the question's id and then its chapter from two parts in a row; false at the first missing one.</summary>
    private bool ReadIdAndChapter(ServerReply reply, int idPart)
    {
        if (!reply.TryGet(idPart, out var id))
        {
            return false;
        }

        idQuestion = id;
        resultGiven = false;
        if (!reply.TryGet(idPart + 1, out var chapter))
        {
            return false;
        }

        category = chapter;
        return true;
    }

    /// <summary>Reports a result code for the current question record; the reply is not read.</summary>
    public IEnumerator GiveResult(string answer)
    {
        var request = Server.UpdateStats(UpdateStatsURL, Server.CurrentPlayerName, answer, idQuestion ?? "", category, questionType);
        lastReport = request;
        resultGiven = true;
        yield return request;
    }

    // ---- Countdown, reset, back and bell ---------------------------------------------------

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
                SetCodeInputUsable(isPhoneCanvas ? lockedPhoneUI : task3UI, false);
                StartSequence(CheckAnswerTask3());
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

    private void ShowSeconds(Text? display, int seconds, bool force = false)
    {
        if (display is null || (!force && ReferenceEquals(display, shownOn) && seconds == shownSeconds))
        {
            return;
        }

        shownOn = display;
        shownSeconds = seconds;
        display.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the open task's panel back to its unanswered state.</summary>
    public void ResetCanvas()
    {
        timer = TaskSeconds;
        switch (taskNumber)
        {
            case 3 when isPhoneCanvas:
                Child(lockedPhoneUI, "Right")?.SetActive(false);
                Child(lockedPhoneUI, "Wrong")?.SetActive(false);
                SetCodeInputUsable(lockedPhoneUI, true);
                EmptyCodeInput(lockedPhoneUI);
                break;
            case 3:
                SetCodeInputUsable(task3UI, true);
                EmptyCodeInput(task3UI);
                break;
            case 2:
                ResetGaps();
                break;
            case 1:
                for (int i = 1; i <= 4; i++)
                {
                    var answer = Child(task1UI, "Answer" + i);
                    if (answer?.GetComponent<Image>() is { } image)
                    {
                        image.Color = Color.White;
                    }

                    if (answer?.GetComponent<Button>() is { } button)
                    {
                        button.Enabled = true;
                    }
                }

                break;
        }

        taskNumber = isPhoneCanvas && !playerCorrectAnswer ? 3 : 0;
    }

    private void ResetGaps()
    {
        for (int i = 1; i <= 4; i++)
        {
            var gap = Child(task2UI, "Gap" + i);
            if (gap is null)
            {
                continue;
            }

            var image = gap.GetComponent<Image>();
            var label = LabelOf(gap);
            if (playerCorrectAnswer)
            {
                if (image is not null)
                {
                    image.Sprite = emptyButton;
                }

                if (label is not null)
                {
                    label.Color = GapLabelColor;
                }
            }

            if (label is not null)
            {
                label.Content = i.ToString(CultureInfo.InvariantCulture) + ".";
            }

            if (image is not null)
            {
                image.Color = Color.White;
            }

            if (gap.GetComponent<DropSlot>() is { } slot)
            {
                slot.isEmpty = true;
            }
        }

        counter = 0;
        for (int i = 1; i <= 5; i++)
        {
            var chip = Child(task2UI, "Answer" + i);
            if (chip is null)
            {
                continue;
            }

            chip.SetActive(true);
            if (chip.GetComponent<Image>() is { } image)
            {
                image.Visible = true;
            }

            if (chip.GetComponent<CanvasGroup>() is { } group)
            {
                group.Interactable = true;
                group.BlocksRaycasts = true;
                group.Alpha = 1f;
            }

            if (i - 1 < startAnswersPos.Length && chip.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(startAnswersPos[i - 1].X, startAnswersPos[i - 1].Y);
            }
        }
    }

    /// <summary>"Back": leaves a series of practice questions without reporting the open one.</summary>
    public void pressedBackPcTasksButton()
    {
        ResetCanvas();
        playerInteraction?.StartPlayerMovement();
        tasksCanvas?.SetActive(false);
        mainCanvas?.SetActive(true);
    }

    /// <summary>The bell: the open question counts as wrong, and the lesson starts in the classroom.</summary>
    public void PressedBellButton()
    {
        // Before any question of this visit there is nothing to report (the server would refuse an empty
        // record), and an answered question has its result already: a second one would count it twice.
        if (idQuestion is not null && !resultGiven)
        {
            StartSequence(GiveResult(Wrong));
        }

        Services.Preferences.SetInt(BellKey, 1);
        Scene.Manager?.LoadScene(SceneNames.Classroom);
    }

    public void playCorrectSound() => player?.GetComponent<AudioSource>()?.PlayOneShot(correctSound);

    public void playWrongSound() => player?.GetComponent<AudioSource>()?.PlayOneShot(wrongSound);

    // ---- Multiple choice --------------------------------------------------------------------

    /// <summary>Shuffles in place: a forward Fisher–Yates shuffle with the scene's random source.</summary>
    public void Shuffle(string[] arrayToShuffle)
    {
        for (int i = 0; i < arrayToShuffle.Length; i++)
        {
            int j = Services.Random.Range(i, arrayToShuffle.Length);
            (arrayToShuffle[i], arrayToShuffle[j]) = (arrayToShuffle[j], arrayToShuffle[i]);
        }
    }

    public void Task1()
    {
        taskNumber = 1;

        // A phone closed by the end of its mission keeps the flag; this task is on the task screen.
        isPhoneCanvas = false;
        Shuffle(answers);
        ShowTaskPanel(task1UI);
        Child(task1UI, "Back")?.SetActive(Missions.IsNone);
        timer = TaskSeconds;
        stopTimer = false;
        timerLose = false;
        playerCorrectAnswer = false;
        answersText = Labels(task1UI, 4);
        ShowSeconds(timerUI, (int)TaskSeconds, force: true);
        SetTitleAndQuestion(titleText, Child(task1UI, "QuestionText"));
        for (int i = 0; i < answers.Length && i < answersText.Length; i++)
        {
            if (answers[i] == rightAnswer)
            {
                rightButton = Child(task1UI, "Answer" + (i + 1));
            }

            answersText[i].Content = CodeMarkup.Mark(answers[i]);
        }
    }

    /// <summary>Bound to "Answer1" to "Answer4" with 0 to 3.</summary>
    public void PressedTask1AnswerButton(int buttonNumber) => StartSequence(CheckAnswerTask1(buttonNumber));

    public IEnumerator CheckAnswerTask1(int numberclicked)
    {
        if (!stopTimer && numberclicked >= 0)
        {
            var pressed = Child(task1UI, "Answer" + (numberclicked + 1));
            bool right = pressed is not null && pressed == rightButton;
            playerCorrectAnswer = right;
            if (pressed?.GetComponent<Image>() is { } image)
            {
                image.Color = right ? RightTint : WrongTint;
            }

            stopTimer = true;
        }

        StartSequence(GiveResult(PlayResult()));
        Explain(rightAnswer);
        for (int i = 1; i <= 4; i++)
        {
            if (Child(task1UI, "Answer" + i)?.GetComponent<Button>() is { } button)
            {
                button.Enabled = false;
            }
        }

        yield return Wait.Seconds(2);
        ResetCanvas();
        tasksCanvas?.SetActive(false);
        RouteOutcome(gapFill: false);
    }

    /// <summary>Plays the result's sound and gives its code.</summary>
    private string PlayResult()
    {
        if (playerCorrectAnswer)
        {
            playCorrectSound();
            return Right;
        }

        playWrongSound();
        return Wrong;
    }

    /// <summary>Where a checked multiple-choice or gap-fill answer leads, by the mission.</summary>
    private void RouteOutcome(bool gapFill)
    {
        var missions = Missions;
        if (missions.IsNone)
        {
            RandomTask();
            return;
        }

        if (!missions.IsComputerMission)
        {
            AfterTaskAction(playerCorrectAnswer, 0);
            return;
        }

        if (!playerCorrectAnswer)
        {
            if (gapFill)
            {
                mainCanvas?.SetActive(true);
            }

            pcTasksNumber = 0;
            pcAreaInteraction?.EnableMainCanvas();
            pcAreaInteraction?.pcCanvas?.SetActive(false);

            // A failed multiple-choice question also starts the file deletion's steps over.
            FailComputerTask(restartDeletion: !gapFill);
            return;
        }

        AdvanceComputerStep(missions.Current);
    }

    // ---- Gap fill ---------------------------------------------------------------------------

    public void Task2()
    {
        taskNumber = 2;
        isPhoneCanvas = false;
        ShowTaskPanel(task2UI);
        Child(task2UI, "Back")?.SetActive(Missions.IsNone);
        timer = TaskSeconds;
        stopTimer = false;
        timerLose = false;
        firstFullGaps = false;
        playerCorrectAnswer = true;
        shuffledAnswers = new string[answers.Length];
        startAnswersPos = new Vector3[answers.Length];
        isRightAnswer = new bool[answers.Length];
        for (int i = 0; i < answers.Length; i++)
        {
            shuffledAnswers[i] = answers[i];
            if (Child(task2UI, "Answer" + (i + 1))?.GetComponent<RectTransform>() is { } rect)
            {
                startAnswersPos[i] = new Vector3(rect.AnchoredPosition, 0);
            }
        }

        Shuffle(shuffledAnswers);
        answersText = Labels(task2UI, 5);
        ShowSeconds(timerUI, (int)TaskSeconds, force: true);
        SetTitleAndQuestion(titleText, Child(task2UI, "QuestionText"));
        for (int i = 0; i < shuffledAnswers.Length && i < answersText.Length; i++)
        {
            answersText[i].Content = shuffledAnswers[i];
        }
    }

    /// <summary>
    /// Records a chip dropped on a gap and gives the text the gap then shows; null (and a log line)
    /// when the names carry no chip or gap number of the open task, and then nothing is recorded.
    /// </summary>
    public string? DropText(string draggedName, string droppedName)
    {
        int k = NumberAfter(draggedName, "Answer");
        int g = NumberAfter(droppedName, "Gap");
        if (k < 1 || k > shuffledAnswers.Length || g < 1 || g > isRightAnswer.Length || g > answers.Length)
        {
            Services.Log.Warn($"'{draggedName}' dropped on '{droppedName}' is not a chip on a gap of the open task.");
            return null;
        }

        isRightAnswer[g - 1] = shuffledAnswers[k - 1] == answers[g - 1];
        return shuffledAnswers[k - 1];
    }

    public IEnumerator CheckAnswerTask2()
    {
        var gaps = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            gaps[i] = Child(task2UI, "Gap" + (i + 1));
        }

        for (int i = 1; i <= 5; i++)
        {
            Child(task2UI, "Answer" + i)?.SetActive(false);
        }

        string code;
        if (stopTimer)
        {
            playerCorrectAnswer = false;
            playWrongSound();
            code = Wrong;
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                bool right = i < isRightAnswer.Length && isRightAnswer[i];
                if (gaps[i]?.GetComponent<Image>() is { } image)
                {
                    image.Sprite = imageButton;
                    image.Color = right ? RightTint : WrongTint;
                }

                if (LabelOf(gaps[i]) is { } label)
                {
                    label.Color = Color.White;
                }

                if (!right)
                {
                    playerCorrectAnswer = false;
                }
            }

            stopTimer = true;
            code = PlayResult();
        }

        StartSequence(GiveResult(code));
        Explain(string.Join("   ", answers.Take(4)), severalAnswers: true);
        yield return Wait.Seconds(3);
        if (!playerCorrectAnswer)
        {
            for (int i = 0; i < 4; i++)
            {
                if (gaps[i]?.GetComponent<Image>() is { } image)
                {
                    image.Sprite = emptyButton;
                }

                if (LabelOf(gaps[i]) is { } label)
                {
                    label.Color = GapLabelColor;
                    label.Content = i < answers.Length ? answers[i] : "";
                }
            }

            yield return Wait.Seconds(5);
        }

        ResetCanvas();
        tasksCanvas?.SetActive(false);
        RouteOutcome(gapFill: true);
    }

    // ---- Code entry -------------------------------------------------------------------------

    public void Task3(bool isPhoneCanvas)
    {
        playerCorrectAnswer = false;
        taskNumber = 3;
        this.isPhoneCanvas = isPhoneCanvas;
        Text? title;
        SceneObject? questionText;
        if (isPhoneCanvas)
        {
            resetPhone = true;
            if (phoneCanvas?.GetComponent<Canvas>() is { } canvas)
            {
                canvas.Enabled = true;
            }

            if (PhoneMission)
            {
                timer = TaskSeconds;
                stopTimer = false;
                timerLose = false;
                phoneTimer?.SetActive(true);
                phoneTimerText = phoneTimer?.Find("Timer")?.GetComponent<Text>();
                ShowSeconds(phoneTimerText, (int)TaskSeconds, force: true);
            }
            else
            {
                // A run-out of the idle countdown belongs to no task: it must not judge this one at once.
                timerLose = false;
            }

            Child(lockedPhoneUI, "Right")?.SetActive(false);
            Child(lockedPhoneUI, "Wrong")?.SetActive(false);
            title = Child(lockedPhoneUI, "TitleText")?.GetComponent<Text>();
            questionText = Child(lockedPhoneUI, "QuestionText");
        }
        else
        {
            mainCanvas?.SetActive(false);
            ShowTaskPanel(task3UI);
            timer = TaskSeconds;
            stopTimer = false;
            timerLose = false;
            Child(task3UI, "Right")?.SetActive(false);
            Child(task3UI, "Wrong")?.SetActive(false);
            Child(task3UI, "Back")?.SetActive(Missions.IsNone);
            ShowSeconds(timerUI, (int)TaskSeconds, force: true);
            title = titleText;
            questionText = Child(task3UI, "QuestionText");
        }

        SetTitleAndQuestion(title, questionText);

        // The player can type at once, without clicking into the field first.
        CodeInput(isPhoneCanvas ? lockedPhoneUI : task3UI)?.Select();
    }

    /// <summary>Bound to "DoneButton" of the task screen and of the phone's locked screen.</summary>
    public void PressedDoneButton()
    {
        if (isPhoneCanvas)
        {
            resetPhone = false;
        }

        SetCodeInputUsable(isPhoneCanvas ? lockedPhoneUI : task3UI, false);
        StartSequence(CheckAnswerTask3());
    }

    public IEnumerator CheckAnswerTask3()
    {
        bool onPhone = isPhoneCanvas;
        var panel = onPhone ? lockedPhoneUI : task3UI;
        if (onPhone)
        {
            backButtonPhone?.SetActive(false);
        }

        string typed = CodeInput(panel)?.Text ?? "";
        bool waitWithMark = false;
        if (!onPhone && !stopTimer)
        {
            Judge(panel, typed == rightAnswer);
            stopTimer = true;
            waitWithMark = Missions.IsNone;
        }
        else if (onPhone && PhoneMission && !stopTimer)
        {
            Judge(panel, typed == rightAnswer);
            stopTimer = true;
        }
        else if (onPhone)
        {
            // Outside the timed phone missions a line typed on the phone is judged without carriage returns in the answer.
            Judge(panel, typed == rightAnswer.Replace("\r", "", StringComparison.Ordinal));
        }

        // A wrong answer on the phone outside the phone missions is tried again, so its right answer stays untold.
        bool triedAgain = onPhone && !playerCorrectAnswer && !PhoneMission;
        Explain(triedAgain ? null : rightAnswer);
        if (waitWithMark)
        {
            yield return Wait.Seconds(3);
        }

        if (onPhone)
        {
            yield return Wait.Seconds(3);
        }

        StartSequence(GiveResult(playerCorrectAnswer ? Right : Wrong));
        ResetCanvas();
        if (onPhone)
        {
            yield return RoutePhoneOutcome();
        }
        else
        {
            yield return RouteCodeOutcome();
        }

        resetPhone = true;
        if (onPhone)
        {
            backButtonPhone?.SetActive(true);
        }
    }

    /// <summary>Shows the mark and plays the sound of a judged answer.</summary>
    private void Judge(SceneObject? panel, bool right)
    {
        playerCorrectAnswer = right;
        Child(panel, right ? "Right" : "Wrong")?.SetActive(true);
        if (right)
        {
            playCorrectSound();
        }
        else
        {
            playWrongSound();
        }
    }

    private IEnumerator RoutePhoneOutcome()
    {
        if (playerCorrectAnswer)
        {
            Call(phoneManager, "SetUnlockedScreen", p => p.SetUnlockedScreen());
        }
        else if (PhoneMission)
        {
            Call(phoneManager, "ClosePhone", p => p.ClosePhone());
            yield return Wait.Seconds(2);
            AfterTaskAction(false, 0);
        }
    }

    private IEnumerator RouteCodeOutcome()
    {
        tasksCanvas?.SetActive(false);
        var mission = Missions.Current;
        if (mission == Mission.Homework)
        {
            yield return Wait.Seconds(2);
            AfterTaskAction(playerCorrectAnswer, 0);
            yield break;
        }

        if (Missions.IsComputerMission)
        {
            RouteComputerCode(mission);
            yield break;
        }

        if (principalDoor is { triggeredDoor: true } door)
        {
            mainCanvas?.SetActive(true);
            StartSequence(door.CheckLockedDoor(playerCorrectAnswer));
        }
        else if (mission == Mission.None)
        {
            RandomTask();
        }
    }

    private void RouteComputerCode(Mission mission)
    {
        if (!playerCorrectAnswer)
        {
            if (pcTasksNumber != 0)
            {
                pcAreaInteraction?.EnableMainCanvas();
                pcAreaInteraction?.pcCanvas?.SetActive(false);
            }

            pcTasksNumber = 0;
            FailComputerTask(restartDeletion: false);
            return;
        }

        switch (pcTasksNumber)
        {
            case 0:
                pcTasksNumber = 1;
                if (mission == Mission.MoveFile)
                {
                    WindowMessagePC("Please, insert usb stick.", true, true, false);
                }
                else
                {
                    Call(pcAreaInteraction, "OpenPc", pc => pc.OpenPc());
                }

                break;
            default:
                AdvanceComputerStep(mission);
                break;
        }
    }

    /// <summary>
    /// The computer's steps after a right answer, the same for a multiple-choice and a code question:
    /// the stick goes in (step 1 → 2), the file is moved (step 2, mission 5 done) or deleted (step 1
    /// in mission 7, done).
    /// </summary>
    private void AdvanceComputerStep(Mission mission)
    {
        switch (pcTasksNumber)
        {
            case 1 when mission == Mission.DeleteFile:
                pcTasksNumber = 0;
                WindowMessagePC("File successfully deleted!", false, false, true);
                AfterTaskAction(true, 0);
                break;
            case 1:
                pcTasksNumber = 2;
                WindowMessagePC("USB successfully inserted!", false, true, false);
                break;
            case 2:
                pcTasksNumber = 0;
                WindowMessagePC("USB file successfully moved to Files folder!", false, false, false);
                AfterTaskAction(true, 0);
                break;
        }
    }

    // ---- Calls into the other parts of the school -------------------------------------------

    private void PlayerTalk(string message, float time, bool moveCharacter)
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn("The task screen has no player interaction; the player cannot say \"" + message + "\".");
            return;
        }

        playerInteraction.StartSequence(playerInteraction.PlayerTalk(message, time, moveCharacter));
    }

    /// <summary>The next practice question: a random one of multiple choice or code entry.</summary>
    private void RandomTask()
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn("The task screen has no player interaction; no next question is asked.");
            return;
        }

        playerInteraction.RandomTask();
    }

    /// <summary>Hands the outcome of a task to the helped classmate.</summary>
    private void AfterTaskAction(bool correctAnswer, float time)
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn($"The task screen has no player interaction; the outcome ({(correctAnswer ? "right" : "wrong")}) reaches nobody.");
            return;
        }

        StartSequence(playerInteraction.AfterTaskAction(correctAnswer, time));
    }

    /// <summary>A file mission's computer question was answered wrong: the mission fails.</summary>
    private void FailComputerTask(bool restartDeletion)
    {
        if (playerInteraction is null)
        {
            Services.Log.Warn("The task screen has no player interaction; the failed computer task reaches nobody.");
            return;
        }

        playerInteraction.FailComputerTask(restartDeletion);
    }

    private void WindowMessagePC(string message, bool showBackpack, bool relatedToUsb, bool deletedFile)
    {
        if (pcAreaInteraction is null)
        {
            Services.Log.Warn($"The school computer is not in this scene; its message \"{message}\" is not shown.");
            return;
        }

        StartSequence(pcAreaInteraction.WindowMessagePC(message, showBackpack, relatedToUsb, deletedFile));
    }

    private void Call<T>(T? target, string operation, Action<T> action) where T : class
    {
        if (target is null)
        {
            Services.Log.Warn($"The task screen cannot call {operation}: that part is not in this scene.");
            return;
        }

        action(target);
    }

    // ---- Panel helpers ----------------------------------------------------------------------

    private void ShowTaskPanel(SceneObject? panel)
    {
        tasksCanvas?.SetActive(true);
        task1UI?.SetActive(panel == task1UI);
        task2UI?.SetActive(panel == task2UI);
        task3UI?.SetActive(panel == task3UI);
    }

    private void SetTitleAndQuestion(Text? title, SceneObject? questionText)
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

    private static SceneObject? Child(SceneObject? panel, string name) => panel?.Find(name);

    /// <summary>A control's label: the text on its first child (or on itself).</summary>
    private static Text? LabelOf(SceneObject? control)
    {
        if (control is null)
        {
            return null;
        }

        return control.ChildCount > 0 ? control.GetChild(0).GetComponent<Text>() : control.GetComponent<Text>();
    }

    private static Text[] Labels(SceneObject? panel, int count)
    {
        var labels = new List<Text>(count);
        for (int i = 1; i <= count; i++)
        {
            if (LabelOf(Child(panel, "Answer" + i)) is { } label)
            {
                labels.Add(label);
            }
        }

        return [.. labels];
    }

    private static InputField? CodeInput(SceneObject? panel) => Child(panel, "InputCode")?.GetComponent<InputField>();

    private static void SetCodeInputUsable(SceneObject? panel, bool usable)
    {
        if (Child(panel, "DoneButton")?.GetComponent<Button>() is { } done)
        {
            done.Interactable = usable;
        }

        if (CodeInput(panel) is { } input)
        {
            input.Interactable = usable;
        }
    }

    private static void EmptyCodeInput(SceneObject? panel)
    {
        if (CodeInput(panel) is { } input)
        {
            input.Text = "";
        }
    }

    private static int NumberAfter(string name, string prefix)
    {
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }
}
