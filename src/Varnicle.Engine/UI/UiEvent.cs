namespace Varnicle.Engine.UI;

/// <summary>A list of listeners a control calls, in the order they were added (a click, say).</summary>
public sealed class UiEvent
{
    private readonly UiEvent<bool> listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.AddListener(_ => listener());
    }

    public void RemoveAllListeners() => listeners.RemoveAllListeners();

    public void Invoke() => listeners.Invoke(false);
}
