namespace Varnicle.Engine.Services;

/// <summary>The local date and time of the machine; injected so tests can fix it.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}
