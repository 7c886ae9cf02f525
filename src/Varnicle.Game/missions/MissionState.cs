namespace Varnicle.Game.Missions;

/// <summary>The missions a classmate asks for; the numbers are those the mission label and the logs use.</summary>
public enum Mission
{
    /// <summary>No mission: the player walks, searches and practises at the school computer.</summary>
    None = 0,

    /// <summary>Help with homework: one question on the task screen.</summary>
    Homework = 1,

    /// <summary>Fetch the classmate's phone from the principal's office.</summary>
    FetchPhone = 2,

    /// <summary>Fetch the classmate's grades from the principal's office.</summary>
    FetchGrades = 3,

    /// <summary>Give the classmate another classmate's phone number.</summary>
    NumberHunt = 4,

    /// <summary>Move a file from the USB stick to the computer's folder "Files".</summary>
    MoveFile = 5,

    /// <summary>Delete the handed-over number from the player's phone (follows a number hunt).</summary>
    DeleteNumber = 6,

    /// <summary>Delete the moved file from the computer again (follows a file move).</summary>
    DeleteFile = 7,
}

/// <summary>Where the file deletion stands: the classmate changes his mind on leaving, then asks at the next meeting.</summary>
public enum DeleteFileStep
{
    NotYet = 0,
    ChangedMind = 1,
    Asked = 2,
}

/// <summary>How a mission ended.</summary>
public enum MissionOutcome
{
    Succeeded,
    Failed,
    GivenUp,
    Refused,
}

/// <summary>The whole mission state at one moment.</summary>
/// <param name="Current">The mission under way (during a number hunt's inner homework: <see cref="Mission.Homework"/>).</param>
/// <param name="InNumberHunt">A number hunt is under way, also while its inner homework runs.</param>
/// <param name="Step">The file deletion's step.</param>
public readonly record struct MissionSnapshot(Mission Current, bool InNumberHunt, DeleteFileStep Step)
{
    public bool IsNone => Current == Mission.None;

    public bool IsFetch => Current is Mission.FetchPhone or Mission.FetchGrades;

    /// <summary>The school computer's missions: its own screen gives the main panel back when they end.</summary>
    public bool IsComputerMission => Current is Mission.MoveFile or Mission.DeleteFile;

    /// <summary>The phone is timed and shows one contact: the number hunt (its homework included) or the deletion of the number.</summary>
    public bool IsPhoneMission => InNumberHunt || Current == Mission.DeleteNumber;

    /// <summary>The number hunt's classmate has the homework.</summary>
    public bool InHuntHomework => InNumberHunt && Current == Mission.Homework;
}

/// <summary>A change of the mission state.</summary>
public readonly record struct MissionChange(MissionSnapshot Before, MissionSnapshot After);

/// <summary>A mission came to its end (a follow-up mission may start with it).</summary>
public readonly record struct MissionEnd(Mission Mission, MissionOutcome Outcome);

/// <summary>
/// The mission state of a visit to the school and the one place where it changes. Every rule of
/// how a mission moves on (a fetch ends at none, a file move is followed by its deletion, a failed
/// phone mission ends the hunt) is a named transition here; whoever reads the state asks the
/// snapshot's questions, and whoever must follow it subscribes to <see cref="Changed"/> or
/// <see cref="Ended"/>.
/// </summary>
public sealed class MissionState
{
    private MissionSnapshot now;

    /// <summary>The next help request is homework instead of a random draw. True at the start of a visit; a scene set-up may change it.</summary>
    public bool HomeworkNext { get; set; } = true;

    /// <summary>Where a subscriber's fault is written (the owner's log); a fault then stays the subscriber's own.</summary>
    public IDebugLog? Log { get; set; }

    /// <summary>Raised after every change of the state, once per transition.</summary>
    public event Action<MissionChange>? Changed;

    /// <summary>Raised when a mission ends, after the state has moved on.</summary>
    public event Action<MissionEnd>? Ended;

    public MissionSnapshot Now => now;

    public Mission Current => now.Current;

    public bool InNumberHunt => now.InNumberHunt;

    public DeleteFileStep Step => now.Step;

    public bool IsNone => now.IsNone;

    public bool IsFetch => now.IsFetch;

    public bool IsComputerMission => now.IsComputerMission;

    public bool IsPhoneMission => now.IsPhoneMission;

    public bool InHuntHomework => now.InHuntHomework;

    /// <summary>The item a fetch mission wants, or null.</summary>
    public string? WantedItem => now.Current switch
    {
        Mission.FetchPhone => BackpackManager.PhoneItem,
        Mission.FetchGrades => BackpackManager.GradesItem,
        _ => null,
    };

    // ---- A help request ----------------------------------------------------------------------

    /// <summary>
    /// Chooses the mission of a help request: a pending follow-up (deleting the number or the file)
    /// stays, and the request after it is homework; otherwise homework when it is its turn or the
    /// hunt's classmate asks, and a draw otherwise. Homework and draws take turns.
    /// </summary>
    public Mission ChooseForRequest(Func<Mission> draw)
    {
        if (now.Current is Mission.DeleteNumber or Mission.DeleteFile)
        {
            HomeworkNext = true;
        }
        else if (HomeworkNext || now.InNumberHunt)
        {
            HomeworkNext = false;
            Move(now with { Current = Mission.Homework });
        }
        else
        {
            var drawn = draw();
            HomeworkNext = true;
            Move(now with { Current = drawn });
        }

        return now.Current;
    }

    /// <summary>The request was for a number hunt: the hunt is under way.</summary>
    public void BeginNumberHunt() => Move(now with { Current = Mission.NumberHunt, InNumberHunt = true });

    /// <summary>The hunt's classmate, not yet a contact, asks for homework help.</summary>
    public void BeginHuntHomework() => Move(now with { Current = Mission.Homework });

    /// <summary>The player refused the request: no mission (the file deletion's step stays).</summary>
    public void Refuse()
    {
        var refused = now.Current;
        Move(now with { Current = Mission.None, InNumberHunt = false });
        End(refused, MissionOutcome.Refused);
    }

    /// <summary>
    /// What giving up a mission gives up: between the hunt's homework and the phone the mission
    /// reads homework, but what is given up is the hunt.
    /// </summary>
    public MissionSnapshot WhatGivingUpEnds() => now.InHuntHomework ? now with { Current = Mission.NumberHunt } : now;

    /// <summary>The player gave the mission up: everything back to none.</summary>
    public void GiveUp()
    {
        var given = WhatGivingUpEnds().Current;
        Move(new MissionSnapshot(Mission.None, false, DeleteFileStep.NotYet));
        if (given != Mission.None)
        {
            End(given, MissionOutcome.GivenUp);
        }
    }

    // ---- Outcomes ----------------------------------------------------------------------------

    /// <summary>The homework's mood change came: the homework is over, right or wrong.</summary>
    public void EndHomework(bool right)
    {
        Move(now with { Current = Mission.None });
        End(Mission.Homework, right ? MissionOutcome.Succeeded : MissionOutcome.Failed);
    }

    /// <summary>
    /// The homework's question never came (no reply, a refusal, a reply cut short): the request
    /// lapses with no outcome, so nobody's mood changes and the classmate asks for homework again.
    /// During a number hunt the hunt goes on. Nothing happens outside homework.
    /// </summary>
    public void HomeworkLapsed()
    {
        if (now.Current != Mission.Homework)
        {
            return;
        }

        HomeworkNext = true;
        Move(now with { Current = now.InNumberHunt ? Mission.NumberHunt : Mission.None });
    }

    /// <summary>The hunt's classmate was let down with his homework; the hunt's own end follows.</summary>
    public void FailHuntHomework()
    {
        Move(now with { Current = Mission.None });
        End(Mission.Homework, MissionOutcome.Failed);
    }

    /// <summary>
    /// A fetch mission ends at none, whatever its outcome: left at a fetch, every door would still
    /// have the classmate ask whether the item was found, and the computer would give no practice.
    /// Nothing happens when no fetch is under way any more.
    /// </summary>
    public void EndFetch(bool right)
    {
        if (!now.IsFetch)
        {
            return;
        }

        var fetch = now.Current;
        Move(now with { Current = Mission.None });
        End(fetch, right ? MissionOutcome.Succeeded : MissionOutcome.Failed);
    }

    /// <summary>The file was moved: he will want it deleted again.</summary>
    public void FileMoved()
    {
        Move(now with { Current = Mission.DeleteFile });
        End(Mission.MoveFile, MissionOutcome.Succeeded);
    }

    /// <summary>The file was deleted: no mission, and the deletion's steps start over.</summary>
    public void FileDeleted()
    {
        Move(now with { Current = Mission.None, Step = DeleteFileStep.NotYet });
        End(Mission.DeleteFile, MissionOutcome.Succeeded);
    }

    /// <summary>
    /// A computer question was answered wrong in a file mission: no mission. A failed multiple-choice
    /// question also starts the deletion's steps over; a failed code or gap question leaves them.
    /// </summary>
    public void FailComputerTask(bool restartDeletion)
    {
        var failed = now.Current;
        Move(restartDeletion ? now with { Current = Mission.None, Step = DeleteFileStep.NotYet } : now with { Current = Mission.None });
        if (failed != Mission.None)
        {
            End(failed, MissionOutcome.Failed);
        }
    }

    /// <summary>The contact was tapped: the hunt succeeded, and the classmate whose number was given wants it deleted.</summary>
    public void NumberHandedOver()
    {
        Move(now with { Current = Mission.DeleteNumber, InNumberHunt = false });
        End(Mission.NumberHunt, MissionOutcome.Succeeded);
    }

    /// <summary>The handed-over number was deleted.</summary>
    public void NumberDeleted()
    {
        Move(now with { Current = Mission.None });
        End(Mission.DeleteNumber, MissionOutcome.Succeeded);
    }

    /// <summary>A phone mission failed (the hunt or the deletion of the number): no mission, no hunt.</summary>
    public void FailPhoneMission()
    {
        var failed = now.InNumberHunt ? Mission.NumberHunt : now.Current;
        Move(now with { Current = Mission.None, InNumberHunt = false });
        End(failed, MissionOutcome.Failed);
    }

    // ---- The file deletion's steps --------------------------------------------------------------

    /// <summary>Leaving the classmate after the file move: he calls after the player that the file matters.</summary>
    public void ChangedMind() => Move(now with { Step = DeleteFileStep.ChangedMind });

    /// <summary>At the next meeting he asks for the deletion: the computer asks its question now.</summary>
    public void AskedToDeleteFile() => Move(now with { Step = now.Step + 1 });

    // ---- Setting a state at once --------------------------------------------------------------

    /// <summary>Puts the state where a scene set-up (or a test) wants it, without an end.</summary>
    public void Set(MissionSnapshot state) => Move(state);

    private void Move(MissionSnapshot next)
    {
        if (next == now)
        {
            return;
        }

        var before = now;
        now = next;
        Raise(Changed, new MissionChange(before, next));
    }

    private void End(Mission mission, MissionOutcome outcome) => Raise(Ended, new MissionEnd(mission, outcome));

    private void Raise<T>(Action<T>? handlers, T change)
    {
        if (handlers is null)
        {
            return;
        }

        if (Log is null)
        {
            handlers(change);
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Guarded.Run(Log, handler.Target ?? this, "following the missions", change, (Action<T>)handler);
        }
    }
}
