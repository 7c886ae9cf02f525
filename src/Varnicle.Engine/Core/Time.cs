namespace Varnicle.Engine.Core;

/// <summary>The scene's clock. The host advances it by the frame's duration; nothing reads the wall clock.</summary>
public sealed class Time
{
    /// <summary>The fixed duration of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Physics catches up at most this much time in one frame, so a stall cannot snowball.</summary>
    public const float MaxPhysicsCatchUp = 1f / 3f;

    /// <summary>Duration of the current frame, in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Duration of one physics step, in seconds.</summary>
    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Seconds since the scene started, advanced frame by frame.</summary>
    public double SinceStart { get; internal set; }

    /// <summary>Number of frames run in this scene.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Number of physics steps run in this scene.</summary>
    public long PhysicsStepCount { get; internal set; }
}
