namespace Varnicle.Engine.Sequences;

/// <summary>Things a sequence can wait for. Yielding <c>null</c> waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scene time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

/// <summary>A wait of a number of seconds of scene time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>An operation that finishes some time later, such as a server request.</summary>
public interface IPending
{
    bool IsDone { get; }
}
