namespace Varnicle.Engine.Testing;

/// <summary>A clock that always tells the same time, for tests.</summary>
public sealed class FixedClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;
}
