using System.Collections;
using static Varnicle.Game.Tasks.TaskPanel;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The multiple-choice question on the task screen's panel "Task1": four answer buttons in a
/// shuffled order; the pressed one turns green or red, and the answer is judged once.
/// </summary>
internal sealed class ChoiceTask(TasksManager screen)
{
    private SceneObject? Panel => screen.task1UI;

    /// <summary>Opens the question of the record: shuffled answers, the title, the countdown.</summary>
    public void Open()
    {
        screen.taskNumber = 1;

        // Whatever the last question left, this one starts unmarked.
        Reset();

        // A phone closed by the end of its mission keeps the flag; this task is on the task screen.
        screen.isPhoneCanvas = false;
        screen.Shuffle(screen.answers);
        screen.ShowTaskPanel(Panel);
        Child(Panel, "Back")?.SetActive(screen.NoMission);
        screen.StartCountdown();
        screen.playerCorrectAnswer = false;
        screen.answersText = Labels(Panel, 4);
        screen.ShowSeconds(screen.timerUI, (int)TasksManager.TaskSeconds, force: true);
        screen.SetTitleAndQuestion(screen.titleText, Child(Panel, "QuestionText"));
        for (int i = 0; i < screen.answers.Length && i < screen.answersText.Length; i++)
        {
            if (screen.answers[i] == screen.rightAnswer)
            {
                screen.rightButton = Child(Panel, "Answer" + (i + 1));
            }

            screen.answersText[i].Content = CodeMarkup.Mark(screen.answers[i]);
        }
    }

    /// <summary>The check of a pressed button (0 to 3), or of the time-out (-1).</summary>
    public IEnumerator Check(int numberClicked)
    {
        string given = "";
        if (!screen.stopTimer && numberClicked >= 0)
        {
            var pressed = Child(Panel, "Answer" + (numberClicked + 1));
            bool right = pressed is not null && pressed == screen.rightButton;
            screen.playerCorrectAnswer = right;
            given = numberClicked < screen.answers.Length ? screen.answers[numberClicked] : "";
            Mark(pressed, right);
            if (!right && screen.rightButton is { } rightButton)
            {
                // The right answer is shown too: outlined and marked, not tinted.
                Child(rightButton, "Outline")?.SetActive(true);
                SetMark(rightButton, TasksManager.RightMark);
            }

            screen.stopTimer = true;
        }

        screen.Report(screen.Judged(TasksManager.Multiple, given, onPhone: false));
        screen.Explain(screen.rightAnswer, picked: given);
        for (int i = 1; i <= 4; i++)
        {
            if (Child(Panel, "Answer" + i)?.GetComponent<Button>() is { } button)
            {
                button.Enabled = false;
            }
        }

        yield return Wait.Seconds(2);
        screen.ResetCanvas();
        screen.tasksCanvas?.SetActive(false);
        screen.Outcomes.AfterChoiceOrGaps(gapFill: false);
    }

    /// <summary>The pressed answer tinted, marked with a tick or a cross, and its text in the marked colour.</summary>
    private static void Mark(SceneObject? answer, bool right)
    {
        if (answer?.GetComponent<Image>() is { } image)
        {
            image.Color = right ? TasksManager.RightTint : TasksManager.WrongTint;
        }

        SetMark(answer, right ? TasksManager.RightMark : TasksManager.WrongMark);
        foreach (var name in new[] { "Text", "Key", "Mark" })
        {
            if (Child(answer, name)?.GetComponent<Text>() is { } text)
            {
                text.Color = TasksManager.MarkedTextColor;
            }
        }
    }

    private static void SetMark(SceneObject? answer, string mark)
    {
        if (Child(answer, "Mark")?.GetComponent<Text>() is { } text)
        {
            text.Content = mark;
        }
    }

    /// <summary>The buttons white again, unmarked, and pressable.</summary>
    public void Reset()
    {
        for (int i = 1; i <= 4; i++)
        {
            var answer = Child(Panel, "Answer" + i);
            if (answer?.GetComponent<Image>() is { } image)
            {
                image.Color = Color.White;
            }

            SetMark(answer, "");
            Child(answer, "Outline")?.SetActive(false);
            foreach (var name in new[] { "Text", "Key", "Mark" })
            {
                if (Child(answer, name)?.GetComponent<Text>() is { } text)
                {
                    text.Color = TaskScreenPrefab.TextColor;
                }
            }

            if (answer?.GetComponent<Button>() is { } button)
            {
                button.Enabled = true;
            }
        }
    }
}
