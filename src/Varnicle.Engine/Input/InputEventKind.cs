/*
 * Decides which InputEvent field counts, since key events also carry PointerButton.Left.
 */
namespace Varnicle.Engine.Input;

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
}
