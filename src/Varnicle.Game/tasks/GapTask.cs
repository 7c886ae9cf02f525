/*
 * Runs one gap-fill question, with nearly all of its state kept on the TasksManager passed in.
 * Open deals the shuffled answers to the chips and notes where the chips stand; each Drop then
 * judges one gap at once by comparing texts. Check is a coroutine that marks, reports and explains
 * the result, waits, and then closes the task screen. isRightAnswer and inGaps are both indexed by
 * gap number minus one, so Drop and TakeBack change them together. Open has to run first, as it
 * creates these arrays for the question's answers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using static Varnicle.Game.Tasks.TaskPanel;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The gap-fill question on the panel "Task2": five chips in a shuffled order dragged into four
/// gaps; the answer is judged when the fourth gap is filled or the time runs out, and after a wrong
/// one the gaps show the right answers for a while.
/// </summary>
internal sealed class GapTask(TasksManager screen)
{
    // What each gap holds now, for the judged answer.
    private string[] inGaps = [];

    private SceneObject? Panel => screen.task2UI;

    /// <summary>
    /// The chips must stand at their homes when this runs: the positions read here are the ones
    /// Reset returns them to, so a chip still lying on a gap would get that gap as its home.
    /// </summary>
    public void Open()
    {
        screen.taskNumber = 2;
        screen.isPhoneCanvas = false;
        screen.ShowTaskPanel(Panel);
        Child(Panel, "Back")?.SetActive(screen.NoMission);
        screen.StartCountdown();
        screen.firstFullGaps = false;
        // Check only ever turns this to false, so it has to start as true.
        screen.playerCorrectAnswer = true;
        var answers = screen.answers;
        screen.shuffledAnswers = new string[answers.Length];
        screen.startAnswersPos = new Vector3[answers.Length];
        screen.isRightAnswer = new bool[answers.Length];
        inGaps = new string[answers.Length];
        // A new string array holds nulls, while a gap nobody filled should count as empty text.
        Array.Fill(inGaps, "");
        for (int i = 0; i < answers.Length; i++)
        {
            // Copied one by one so that the shuffle leaves screen.answers in gap order, which Drop
            // compares against.
            screen.shuffledAnswers[i] = answers[i];
            if (Child(Panel, "Answer" + (i + 1))?.GetComponent<RectTransform>() is { } rect)
            {
                screen.startAnswersPos[i] = new Vector3(rect.AnchoredPosition, 0);
            }
        }

        screen.Shuffle(screen.shuffledAnswers);
        screen.answersText = Labels(Panel, 5);
        screen.ShowSeconds(screen.timerUI, (int)TasksManager.TaskSeconds, force: true);
        screen.SetTitleAndQuestion(screen.titleText, Child(Panel, "QuestionText"));
        for (int i = 0; i < screen.shuffledAnswers.Length && i < screen.answersText.Length; i++)
        {
            screen.answersText[i].Content = screen.shuffledAnswers[i];
        }
    }

    /// <summary>
    /// Records a chip dropped on a gap and gives the text the gap then shows; null (and a log line)
    /// when the names carry no chip or gap number of the open task, and then nothing is recorded.
    /// </summary>
    public string? Drop(string draggedName, string droppedName)
    {
        // With answers A, B, C, D, E shuffled to C, A, E, B, D, dropping "Answer2" on "Gap1" gives
        // k = 2 and g = 1: shuffled[1] is A and so is answers[0], so gap 1 is right and shows A.
        int k = NumberAfter(draggedName, "Answer");
        int g = NumberAfter(droppedName, "Gap");
        var shuffled = screen.shuffledAnswers;
        if (k < 1 || k > shuffled.Length || g < 1 || g > screen.isRightAnswer.Length || g > screen.answers.Length)
        {
            screen.Services.Log.Warn($"'{draggedName}' dropped on '{droppedName}' is not a chip on a gap of the open task.");
            return null;
        }

        // Texts are compared, not chip numbers, so two chips with the same text are
        // interchangeable. A later drop on the same gap overwrites the verdict.
        screen.isRightAnswer[g - 1] = shuffled[k - 1] == screen.answers[g - 1];
        if (g - 1 < inGaps.Length)
        {
            inGaps[g - 1] = shuffled[k - 1];
        }

        return shuffled[k - 1];
    }

    /// <summary>The chip back at its home and visible, its gap empty with its number, unless it was judged already.</summary>
    public void TakeBack(DropSlot gap, SceneObject chip)
    {
        int g = NumberAfter(gap.GameObject.Name, "Gap");
        var label = LabelOf(gap.GameObject);
        // A set stopTimer means the answer is closed. The chip must still be hidden and its text
        // must match the gap's; otherwise another chip has taken the gap since, and emptying it
        // would remove the wrong one.
        if (screen.stopTimer || gap.isEmpty || g < 1 || g > inGaps.Length || label is null
            || chip.GetComponent<Image>() is not { Visible: false } image
            || label.Content != LabelOf(chip)?.Content)
        {
            return;
        }

        image.Visible = true;
        if (chip.GetComponent<RectTransform>() is { } rect && chip.GetComponent<DragNDrop>() is { } drag)
        {
            rect.AnchoredPosition = new Vector2(drag.startPos.X, drag.startPos.Y);
        }

        gap.isEmpty = true;
        label.Content = g.ToString(CultureInfo.InvariantCulture) + ".";
        inGaps[g - 1] = "";
        if (g - 1 < screen.isRightAnswer.Length)
        {
            // An emptied gap must not keep the verdict of the chip that left it.
            screen.isRightAnswer[g - 1] = false;
        }

        // DropSlot raises the counter only when an empty gap is filled, so emptying one lowers it:
        // three filled gaps become two, and refilling makes three again.
        screen.counter = Math.Max(0, screen.counter - 1);
    }

    public IEnumerator Check()
    {
        var gaps = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            gaps[i] = Child(Panel, "Gap" + (i + 1));
        }

        for (int i = 1; i <= 5; i++)
        {
            Child(Panel, "Answer" + i)?.SetActive(false);
        }

        string given = "";
        // If the timer has already stopped on entry, the answer is wrong whatever the gaps hold,
        // nothing is tinted and the given answer stays empty.
        if (screen.stopTimer)
        {
            screen.playerCorrectAnswer = false;
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                // A gap beyond the question's answers counts as wrong.
                bool right = i < screen.isRightAnswer.Length && screen.isRightAnswer[i];
                if (gaps[i]?.GetComponent<Image>() is { } image)
                {
                    image.Sprite = screen.imageButton;
                    image.Color = right ? TasksManager.RightTint : TasksManager.WrongTint;
                }

                if (LabelOf(gaps[i]) is { } label)
                {
                    label.Color = TasksManager.MarkedTextColor;
                }

                // The gap's corner says right or wrong in a mark too, not by the tint alone.
                if (Child(gaps[i], "Key")?.GetComponent<Text>() is { } tag)
                {
                    tag.Content = right ? TasksManager.RightMark : TasksManager.WrongMark;
                    tag.Color = TasksManager.MarkedTextColor;
                }

                if (!right)
                {
                    screen.playerCorrectAnswer = false;
                }
            }

            screen.stopTimer = true;
            // inGaps has an entry for each answer, the spare chip's included, so only the first
            // four belong to gaps.
            given = string.Join('\t', inGaps.Take(4));
        }

        screen.Report(screen.Judged(TasksManager.Gap, given, onPhone: false));
        var answers = screen.answers;
        screen.Explain(string.Join("   ", answers.Take(4)), severalAnswers: true);
        yield return Wait.Seconds(3);
        // A wrong answer stays on screen for 3 + 5 = 8 seconds, the last five showing the right
        // texts; a right one closes after 3.
        if (!screen.playerCorrectAnswer)
        {
            for (int i = 0; i < 4; i++)
            {
                if (gaps[i]?.GetComponent<Image>() is { } image)
                {
                    image.Sprite = screen.emptyButton;
                }

                if (LabelOf(gaps[i]) is { } label)
                {
                    label.Color = TasksManager.GapLabelColor;
                    label.Content = i < answers.Length ? answers[i] : "";
                }
            }

            yield return Wait.Seconds(5);
        }

        screen.ResetCanvas();
        screen.tasksCanvas?.SetActive(false);
        screen.Outcomes.AfterChoiceOrGaps(gapFill: true);
    }

    /// <summary>Empty gaps numbered "1." to "4." and every chip back at its home, usable again.</summary>
    public void Reset()
    {
        for (int i = 1; i <= 4; i++)
        {
            var gap = Child(Panel, "Gap" + i);
            if (gap is null)
            {
                continue;
            }

            var image = gap.GetComponent<Image>();
            var label = LabelOf(gap);
            // After a wrong answer Check has already restored the sprite and label colour before
            // its second wait.
            if (screen.playerCorrectAnswer)
            {
                if (image is not null)
                {
                    image.Sprite = screen.emptyButton;
                }

                if (label is not null)
                {
                    label.Color = TasksManager.GapLabelColor;
                }
            }

            if (label is not null)
            {
                label.Content = i.ToString(CultureInfo.InvariantCulture) + ".";
            }

            if (Child(gap, "Key")?.GetComponent<Text>() is { } tag)
            {
                tag.Content = i.ToString(CultureInfo.InvariantCulture);
                tag.Color = TasksManager.GapLabelColor;
            }

            // The tint is cleared in both cases, since Check leaves it on even while showing the
            // right answers.
            if (image is not null)
            {
                image.Color = Color.White;
            }

            if (gap.GetComponent<DropSlot>() is { } slot)
            {
                slot.isEmpty = true;
            }
        }

        // Goes with the slots emptied above: a leftover count would make the next question seem
        // filled too early. The verdicts and gap texts are left alone, as Open makes new arrays.
        screen.counter = 0;
        var home = screen.startAnswersPos;
        for (int i = 1; i <= 5; i++)
        {
            var chip = Child(Panel, "Answer" + i);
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

            // A chip without a recorded home stays where it is.
            if (i - 1 < home.Length && chip.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(home[i - 1].X, home[i - 1].Y);
            }
        }
    }
}
