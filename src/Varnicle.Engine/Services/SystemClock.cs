namespace Varnicle.Engine.Services;

/// <summary>The machine's local clock. This is the one place that reads it.</summary>
public sealed class SystemClock : ILocalClock
{
#pragma warning disable RS0030 // The injected clock is the single allowed reader of the wall clock.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
