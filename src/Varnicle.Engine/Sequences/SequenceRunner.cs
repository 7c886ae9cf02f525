/*
 * Keeps a scene's waiting iterators and steps them until they end. Start runs the first step
 * itself and lists the sequence only if it is left waiting; RunDue later steps those that are due.
 * StopAll only marks sequences as ended, so they stay in the list, and in Count, until RunDue
 * sweeps them out.
 */
using System.Collections;

namespace Varnicle.Engine.Sequences;

/// <summary>Holds the scene's sequences and resumes those whose wait is over, once per frame.</summary>
public sealed class SequenceRunner
{
    private readonly Scene scene;
    private readonly List<Sequence> running = [];

    internal SequenceRunner(Scene scene)
    {
        this.scene = scene;
    }

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        if (scene.IsUnloaded || owner.Removed)
        {
            seq.Stop();
            return seq;
        }

        // The first step runs inside the starting call; callers rely on that order.
        if (seq.Step(scene))
        {
            running.Add(seq);
        }

        return seq;
    }

    internal void RunDue()
    {
        // Taken before the loop because a step may call Start and append to the list: with three
        // sequences at entry, a fourth added meanwhile is first looked at in the next call.
        int count = running.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var seq = running[i];
            if (!seq.IsRunning)
            {
                anyEnded = true;
                continue;
            }

            if (seq.IsDue(scene) && !seq.Step(scene))
            {
                anyEnded = true;
            }
        }

        if (anyEnded)
        {
            running.RemoveAll(static s => !s.IsRunning);
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var s in running)
        {
            s.Stop();
        }

        running.Clear();
    }
}
