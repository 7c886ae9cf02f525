
/*
 * Turns pointer events into plain strings, so that a test can compare a whole sequence at once.
 * Each handler passes its event to Add, which keeps the data and appends a line such as
 * "Name.down".
 */
namespace Varnicle.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets, as "name.event", into a shared list.</summary>
internal sealed class EventRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// Can be replaced, so several recorders may share one list and show the order of events
    /// between objects.
    /// </summary>
    public List<string> Events { get; set; } = [];

    /// <summary>
    /// Null until the first event, then the data of the latest one.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    private void Add(string what, PointerEventData e)
    {
        Last = e;
        Events.Add($"{GameObject.Name}.{what}");
    }

    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);
}
