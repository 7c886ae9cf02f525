namespace Varnicle.Engine.UI;

/// <summary>A list of listeners that take the control's value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Listeners added or removed by a listener take effect from the next call; most events
        // have none or one listener, which needs no copy of the list.
        if (listeners.Count == 0)
        {
            return;
        }

        if (listeners.Count == 1)
        {
            listeners[0](value);
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            l(value);
        }
    }
}
