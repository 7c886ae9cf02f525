using System.Collections;
using Varnicle.Php;
using static Varnicle.Game.Tasks.TaskPanel;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The code question: the player types the code, on the task screen's panel "Task3" or on the
/// phone's locked screen. The typed line is judged by what PHP reads (<see cref="CodeJudge"/>) against
/// the question's code and its other accepted answers; after a wrong one the player sees his line above
/// the nearest right one with their first difference marked. On the phone outside the phone missions
/// there is no countdown and a wrong answer may be tried again.
/// </summary>
internal sealed class CodeTask(TasksManager screen)
{
    /// <summary>How long the mark of a code answer given in a mission stays on the task screen.</summary>
    public const float MissionMarkSeconds = 2f;

    public void Open(bool isPhoneCanvas)
    {
        screen.playerCorrectAnswer = false;
        screen.taskNumber = 3;
        screen.isPhoneCanvas = isPhoneCanvas;
        Text? title;
        SceneObject? questionText;
        if (isPhoneCanvas)
        {
            var locked = screen.lockedPhoneUI;
            screen.resetPhone = true;
            if (screen.phoneCanvas?.GetComponent<Canvas>() is { } canvas)
            {
                canvas.Enabled = true;
            }

            if (screen.PhoneMission)
            {
                screen.StartCountdown();
                screen.phoneTimer?.SetActive(true);
                screen.phoneTimerText = screen.phoneTimer?.Find("Timer")?.GetComponent<Text>();
                screen.ShowSeconds(screen.phoneTimerText, (int)TasksManager.TaskSeconds, force: true);
            }
            else
            {
                // A run-out of the idle countdown belongs to no task: it must not judge this one at once.
                screen.timerLose = false;
            }

            Child(locked, "Right")?.SetActive(false);
            Child(locked, "Wrong")?.SetActive(false);
            screen.PrepareHint(locked);
            title = Child(locked, "TitleText")?.GetComponent<Text>();
            questionText = Child(locked, "QuestionText");
        }
        else
        {
            var panel = screen.task3UI;
            screen.mainPanel?.Hide();
            screen.ShowTaskPanel(panel);
            screen.StartCountdown();
            Child(panel, "Right")?.SetActive(false);
            Child(panel, "Wrong")?.SetActive(false);
            Child(panel, "Back")?.SetActive(screen.NoMission);
            screen.ShowSeconds(screen.timerUI, (int)TasksManager.TaskSeconds, force: true);
            title = screen.titleText;
            questionText = Child(panel, "QuestionText");
        }

        screen.SetTitleAndQuestion(title, questionText);
        if (Child(OpenPanel, "StyleHint")?.GetComponent<Text>() is { } style)
        {
            style.Content = HouseStyle.Hint(RightAnswers);
        }

        // The player can type at once, without clicking into the field first.
        CodeInput(OpenPanel)?.Select();
    }

    /// <summary>The question's code first, then the other lines it takes as right.</summary>
    private IReadOnlyList<string> RightAnswers => [screen.rightAnswer, .. screen.Session.AcceptedAnswers];

    /// <summary>The panel of the open code question: the phone's locked screen or the task screen's.</summary>
    public SceneObject? OpenPanel => screen.isPhoneCanvas ? screen.lockedPhoneUI : screen.task3UI;

    /// <summary>"DoneButton" (or Return in the field): the typed code is checked.</summary>
    public void Done()
    {
        if (screen.isPhoneCanvas)
        {
            screen.resetPhone = false;
        }

        SetCodeInputUsable(OpenPanel, false);
        screen.StartSequence(Check());
    }

    public IEnumerator Check()
    {
        bool onPhone = screen.isPhoneCanvas;
        var panel = OpenPanel;
        if (onPhone)
        {
            screen.backButtonPhone?.SetActive(false);
        }

        string typed = CodeInput(panel)?.Text ?? "";
        var verdict = CodeJudge.Judge(typed, RightAnswers, screen.question);
        bool judged = true;
        if (!onPhone && !screen.stopTimer)
        {
            Mark(panel, verdict.IsRight);
            screen.stopTimer = true;
        }
        else if (onPhone && screen.PhoneMission && !screen.stopTimer)
        {
            Mark(panel, verdict.IsRight);
            screen.stopTimer = true;
        }
        else if (onPhone)
        {
            // Outside the timed phone missions, and after the phone's countdown, the line is judged all the same.
            Mark(panel, verdict.IsRight);
        }
        else
        {
            // The time ran out on the task screen: wrong, with no mark.
            judged = false;
        }

        screen.Judged(TasksManager.Print, judged ? typed : "", onPhone, playSound: false);

        // A wrong answer on the phone outside the phone missions is tried again, so its right answer stays untold.
        bool triedAgain = onPhone && !screen.playerCorrectAnswer && !screen.PhoneMission;
        var lines = judged ? CodeVerdictLines.Of(verdict, showAnswer: !triedAgain) : CodeVerdictLines.AnswerOnly(screen.rightAnswer);
        screen.explanationPanel?.ShowCode(lines, screen.explanation);
        string result = screen.playerCorrectAnswer ? TasksManager.Right : TasksManager.Wrong;
        bool markInMission = judged && !onPhone && !screen.NoMission;
        if (markInMission)
        {
            // In a mission the mark stays as long as the outcome would have waited anyway, so it is seen
            // before the screen closes; the result goes out at once, as it always has in a mission.
            screen.Report(result);
            yield return Wait.Seconds(MissionMarkSeconds);
        }
        else
        {
            if (onPhone || judged)
            {
                yield return Wait.Seconds(3);
            }

            screen.Report(result);
        }

        screen.ResetCanvas();
        if (onPhone)
        {
            yield return screen.Outcomes.AfterPhoneCode();
        }
        else
        {
            yield return screen.Outcomes.AfterCode(markSeen: markInMission);
        }

        screen.resetPhone = true;
        if (onPhone)
        {
            screen.backButtonPhone?.SetActive(true);
        }
    }

    /// <summary>The time ran out: the code can no longer be changed, and it is checked.</summary>
    public void TimedOut()
    {
        SetCodeInputUsable(OpenPanel, false);
        screen.StartSequence(Check());
    }

    /// <summary>The field empty and usable again; on the phone the marks go too.</summary>
    public void Reset()
    {
        if (screen.isPhoneCanvas)
        {
            var locked = screen.lockedPhoneUI;
            Child(locked, "Right")?.SetActive(false);
            Child(locked, "Wrong")?.SetActive(false);
            SetCodeInputUsable(locked, true);
            EmptyCodeInput(locked);
            return;
        }

        SetCodeInputUsable(screen.task3UI, true);
        EmptyCodeInput(screen.task3UI);
    }

    /// <summary>Shows the mark and plays the sound of a judged answer.</summary>
    private void Mark(SceneObject? panel, bool right)
    {
        screen.playerCorrectAnswer = right;
        Child(panel, right ? "Right" : "Wrong")?.SetActive(true);
        if (right)
        {
            screen.playCorrectSound();
        }
        else
        {
            screen.playWrongSound();
        }
    }
}
