namespace Varnicle.Engine.UI;

/// <summary>A list of listeners a control calls, in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Listeners added or removed by a listener take effect from the next call; most events
        // have none or one listener, which needs no copy of the list.
        if (listeners.Count == 0)
        {
            return;
        }

        if (listeners.Count == 1)
        {
            listeners[0]();
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            l();
        }
    }
}
