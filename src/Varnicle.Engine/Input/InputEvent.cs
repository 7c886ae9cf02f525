namespace Varnicle.Engine.Input;

/// <summary>
/// One press or release, in the order it happened within the frame, with the modifier keys held
/// at that moment (a quick Shift+Tab whose Shift is up again by the end of the frame is still a Shift+Tab).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, PointerButton Button, KeyModifiers Modifiers)
{
    public bool IsKeyDown(Key key) => Kind == InputEventKind.KeyDown && Key == key;

    public bool IsPointer(PointerButton button) => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp && Button == button;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
}
