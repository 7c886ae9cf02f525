using System.Collections;

namespace Varnicle.Engine.Sequences;

/// <summary>
/// A running sequence: an iterator stepped by the frame loop. It belongs to the component that
/// started it and ends with its scene. A nested iterator or another sequence may be yielded to wait for it.
/// </summary>
public sealed class Sequence : IPending
{
    private readonly Stack<IEnumerator> stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool IPending.IsDone => !IsRunning;

    internal double ResumeAt { get; set; }

    internal IPending? WaitingFor { get; set; }

    internal long ResumeFrame { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait. Returns false when the sequence has finished.</summary>
    internal bool Step(Scene scene)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!Guarded.Run(scene.Services.Log, Owner, "in a sequence", top, static t => t.MoveNext(), out bool more))
            {
                IsRunning = false;
                return false;
            }

            if (!more)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    WaitingFor = null;
                    ResumeAt = 0;
                    ResumeFrame = scene.Time.FrameCount + 1;
                    return true;
                case WaitSeconds w:
                    WaitingFor = null;
                    ResumeFrame = scene.Time.FrameCount + 1;
                    ResumeAt = scene.Time.SinceStart + Math.Max(0f, w.Seconds);
                    return true;
                case IPending p:
                    WaitingFor = p;
                    ResumeAt = 0;
                    ResumeFrame = scene.Time.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    WaitingFor = null;
                    ResumeAt = 0;
                    ResumeFrame = scene.Time.FrameCount + 1;
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    internal bool IsDue(Scene scene)
    {
        if (scene.Time.FrameCount < ResumeFrame)
        {
            return false;
        }

        if (WaitingFor is not null)
        {
            return WaitingFor.IsDone;
        }

        return scene.Time.SinceStart >= ResumeAt - 1e-9;
    }
}
