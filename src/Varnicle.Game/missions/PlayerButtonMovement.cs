
namespace Varnicle.Game.Missions;

/// <summary>An on-screen arrow button: pressed while a pointer holds it down.</summary>
public sealed class PlayerButtonMovement : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool IsPressed;

    public void OnPointerDown(PointerEventData eventData) => IsPressed = true;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerExit(PointerEventData eventData) => IsPressed = false;
}
