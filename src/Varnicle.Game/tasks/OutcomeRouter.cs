using System.Collections;

namespace Varnicle.Game.Tasks;

/// <summary>
/// Where a judged answer leads, by what the question was for: the next practice question without a
/// mission, the helped classmate's outcome for homework, the principal's door, the phone's lock, or
/// the school computer's steps in the file missions.
/// </summary>
internal sealed class OutcomeRouter(TasksManager screen)
{
    private bool Right => screen.playerCorrectAnswer;

    /// <summary>After a multiple-choice or gap-fill question.</summary>
    public void AfterChoiceOrGaps(bool gapFill)
    {
        var missions = screen.Missions;
        if (missions.IsNone)
        {
            RandomTask();
            return;
        }

        if (!missions.IsComputerMission)
        {
            AfterTaskAction(Right);
            return;
        }

        if (!Right)
        {
            if (gapFill)
            {
                screen.mainPanel?.Show();
            }

            screen.pcTasksNumber = 0;
            screen.pcAreaInteraction?.EnableMainCanvas();
            screen.pcAreaInteraction?.pcCanvas?.SetActive(false);

            // A failed multiple-choice question also starts the file deletion's steps over.
            FailComputerTask(restartDeletion: !gapFill);
            return;
        }

        AdvanceComputerStep(missions.Current);
    }

    /// <summary>
    /// After a code question on the task screen; <paramref name="markSeen"/> when its mark has been on the
    /// screen for the time homework waits before its outcome.
    /// </summary>
    public IEnumerator AfterCode(bool markSeen)
    {
        screen.tasksCanvas?.SetActive(false);
        var missions = screen.Missions;
        if (missions.Current == Mission.Homework)
        {
            if (!markSeen)
            {
                yield return Wait.Seconds(2);
            }

            AfterTaskAction(Right);
            yield break;
        }

        if (missions.IsComputerMission)
        {
            AfterComputerCode(missions.Current);
            yield break;
        }

        if (screen.principalDoor is { triggeredDoor: true } door)
        {
            screen.mainPanel?.Show();
            screen.StartSequence(door.CheckLockedDoor(Right));
        }
        else if (missions.IsNone)
        {
            RandomTask();
        }
    }

    /// <summary>After the phone's lock: a right answer unlocks it; a wrong one in a phone mission fails the mission.</summary>
    public IEnumerator AfterPhoneCode()
    {
        if (Right)
        {
            Call(screen.phoneManager, "SetUnlockedScreen", p => p.SetUnlockedScreen());
        }
        else if (screen.PhoneMission)
        {
            Call(screen.phoneManager, "ClosePhone", p => p.ClosePhone());
            yield return Wait.Seconds(2);
            AfterTaskAction(false);
        }
    }

    private void AfterComputerCode(Mission mission)
    {
        if (!Right)
        {
            if (screen.pcTasksNumber != 0)
            {
                screen.pcAreaInteraction?.EnableMainCanvas();
                screen.pcAreaInteraction?.pcCanvas?.SetActive(false);
            }

            screen.pcTasksNumber = 0;
            FailComputerTask(restartDeletion: false);
            return;
        }

        switch (screen.pcTasksNumber)
        {
            case 0:
                screen.pcTasksNumber = 1;
                if (mission == Mission.MoveFile)
                {
                    WindowMessagePC("Please, insert usb stick.", true, true, false);
                }
                else
                {
                    Call(screen.pcAreaInteraction, "OpenPc", pc => pc.OpenPc());
                }

                break;
            default:
                AdvanceComputerStep(mission);
                break;
        }
    }

    /// <summary>
    /// The computer's steps after a right answer, the same for a multiple-choice and a code question:
    /// the stick goes in (step 1 → 2), the file is moved (step 2, the file move done) or deleted (step 1
    /// of the deletion, done).
    /// </summary>
    private void AdvanceComputerStep(Mission mission)
    {
        switch (screen.pcTasksNumber)
        {
            case 1 when mission == Mission.DeleteFile:
                screen.pcTasksNumber = 0;
                WindowMessagePC("File successfully deleted!", false, false, true);
                AfterTaskAction(true);
                break;
            case 1:
                screen.pcTasksNumber = 2;
                WindowMessagePC("USB successfully inserted!", false, true, false);
                break;
            case 2:
                screen.pcTasksNumber = 0;
                WindowMessagePC("USB file successfully moved to Files folder!", false, false, false);
                AfterTaskAction(true);
                break;
        }
    }

    /// <summary>The next practice question: a random one of multiple choice or code entry.</summary>
    private void RandomTask()
    {
        if (screen.playerInteraction is not { } player)
        {
            screen.Services.Log.Warn("The task screen has no player interaction; no next question is asked.");
            return;
        }

        player.RandomTask();
    }

    /// <summary>Hands the outcome of a task to the helped classmate.</summary>
    private void AfterTaskAction(bool correctAnswer)
    {
        if (screen.playerInteraction is not { } player)
        {
            screen.Services.Log.Warn($"The task screen has no player interaction; the outcome ({(correctAnswer ? "right" : "wrong")}) reaches nobody.");
            return;
        }

        screen.StartSequence(player.AfterTaskAction(correctAnswer, 0));
    }

    /// <summary>A file mission's computer question was answered wrong: the mission fails.</summary>
    private void FailComputerTask(bool restartDeletion)
    {
        if (screen.playerInteraction is not { } player)
        {
            screen.Services.Log.Warn("The task screen has no player interaction; the failed computer task reaches nobody.");
            return;
        }

        player.FailComputerTask(restartDeletion);
    }

    private void WindowMessagePC(string message, bool showBackpack, bool relatedToUsb, bool deletedFile)
    {
        if (screen.pcAreaInteraction is not { } pc)
        {
            screen.Services.Log.Warn($"The school computer is not in this scene; its message \"{message}\" is not shown.");
            return;
        }

        screen.StartSequence(pc.WindowMessagePC(message, showBackpack, relatedToUsb, deletedFile));
    }

    private void Call<T>(T? target, string operation, Action<T> action) where T : class
    {
        if (target is null)
        {
            screen.Services.Log.Warn($"The task screen cannot call {operation}: that part is not in this scene.");
            return;
        }

        action(target);
    }
}
