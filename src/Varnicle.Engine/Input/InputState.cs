using System.Numerics;

namespace Varnicle.Engine.Input;

/// <summary>
/// The input of the current frame: keys pressed this frame and held, the raw axes, typed
/// characters, the pointer. The backend (or the headless host) writes it before each frame, as
/// presses and releases in the order they happened: a key or button that went down and up again
/// within one frame still counts as pressed, and <see cref="Events"/> keeps each one with the
/// modifiers held at its moment.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressedEdge = new bool[KeyCount];
    private readonly List<char> typed = [];
    private readonly List<Key> repeats = [];
    private readonly bool[] pointerHeld = new bool[3];
    private readonly bool[] pointerDownEdge = new bool[3];
    private readonly List<InputEvent> events = [];

    /// <summary>Typed characters of this frame, in order.</summary>
    public ListView<char> TypedCharacters => new(typed);

    /// <summary>This frame's presses and releases of keys and pointer buttons, in the order they happened.</summary>
    public ListView<InputEvent> Events => new(events);

    /// <summary>Keys that auto-repeated this frame (held long enough); text fields treat them as presses.</summary>
    public ListView<Key> RepeatedKeys => new(repeats);

    /// <summary>Pointer position in window pixels, from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>False when no pointer is over the window (and in tests that never move it).</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>Where the clipboard is read from, for paste; null means an empty clipboard.</summary>
    public Func<string?>? ClipboardReader { get; set; }

    /// <summary>Where copied text goes; null means nowhere.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>Starts a new frame: this frame's presses are computed from the previous state.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressedEdge);
        Array.Clear(pointerDownEdge);
        typed.Clear();
        repeats.Clear();
        events.Clear();
        PointerDelta = Vector2.Zero;
    }

    /// <summary>Sets a key held or released for this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key is Key.None or Key.Count)
        {
            return;
        }

        if (down == held[(int)key])
        {
            return;
        }

        if (down)
        {
            pressedEdge[(int)key] = true;
        }

        held[(int)key] = down;
        events.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, PointerButton.Left, Modifiers));
    }

    /// <summary>Presses and releases a key within this frame, as a tap quicker than a frame.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Marks a key as auto-repeated in this frame.</summary>
    public void AddRepeat(Key key) => repeats.Add(key);

    public void AddTypedCharacter(char c)
    {
        if (!char.IsControl(c))
        {
            typed.Add(c);
        }
    }

    public void SetPointer(Vector2 position, bool present = true)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        PointerPresent = present;
    }

    public void SetPointerButton(PointerButton button, bool down)
    {
        int i = (int)button;
        if (down == pointerHeld[i])
        {
            return;
        }

        if (down)
        {
            pointerDownEdge[i] = true;
        }

        pointerHeld[i] = down;
        events.Add(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, Key.None, button, Modifiers));
    }

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            SetKey((Key)k, false);
        }

        for (int b = 0; b < pointerHeld.Length; b++)
        {
            SetPointerButton((PointerButton)b, false);
        }
    }

    /// <summary>
    /// Every key, the modifiers first: a writer that sets the frame's held keys in this order gives a
    /// key pressed together with Shift its Shift.
    /// </summary>
    public static ReadOnlySpan<Key> KeysModifiersFirst => AllKeysModifiersFirst;

    private static readonly Key[] AllKeysModifiersFirst =
        [.. Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).OrderBy(k => IsModifier(k) ? 0 : 1)];

    public static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers Modifiers =>
        (Shift ? KeyModifiers.Shift : KeyModifiers.None)
        | (Control ? KeyModifiers.Control : KeyModifiers.None)
        | (GetKey(Key.LeftAlt) || GetKey(Key.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    /// <summary>The key went down in this frame; <paramref name="modifiers"/> are those held at its first press.</summary>
    public bool GetKeyDown(Key key, out KeyModifiers modifiers)
    {
        foreach (var e in events)
        {
            if (e.IsKeyDown(key))
            {
                modifiers = e.Modifiers;
                return true;
            }
        }

        modifiers = Modifiers;
        return GetKeyDown(key);
    }

    /// <summary>The key is held down in this frame.</summary>
    public bool GetKey(Key key) => key is > Key.None and < Key.Count && held[(int)key];

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => key is > Key.None and < Key.Count && pressedEdge[(int)key];

    /// <summary>The key went down this frame or auto-repeated.</summary>
    public bool GetKeyDownOrRepeat(Key key) => GetKeyDown(key) || repeats.Contains(key);

    public bool GetPointer(PointerButton button = PointerButton.Left) => pointerHeld[(int)button];

    public bool GetPointerDown(PointerButton button = PointerButton.Left) => pointerDownEdge[(int)button];

    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>
    /// A raw axis, −1, 0 or +1 without smoothing: "Horizontal" is A/D and Left/Right,
    /// "Vertical" is S/W and Down/Up. Opposite keys held together cancel out.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return Axis(GetKey(Key.D) || GetKey(Key.Right), GetKey(Key.A) || GetKey(Key.Left));
            case "Vertical":
                return Axis(GetKey(Key.W) || GetKey(Key.Up), GetKey(Key.S) || GetKey(Key.Down));
            default:
                return 0f;
        }
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
