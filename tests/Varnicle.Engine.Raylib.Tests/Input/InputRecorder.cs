using System.Numerics;
using System.Text;

namespace Varnicle.Engine.Raylib.Tests.Input;

/// <summary>Writes down the input the window hands the engine, frame by frame, and ends the game once it has seen the expected end key.</summary>
public sealed class InputRecorder : Component
{
    public StringBuilder Typed { get; } = new();

    public List<Key> Pressed { get; } = [];

    public List<Key> Repeated { get; } = [];

    public List<Vector2> LeftPresses { get; } = [];

    public int RightPresses { get; private set; }

    public List<Key> HeldWithShift { get; } = [];

    /// <summary>Every press and release the window handed over, in order, as "down Left", "up Left", "down Tab+Shift"…</summary>
    public List<string> Events { get; } = [];

    /// <summary>The key whose press ends the recording.</summary>
    public Key EndKey { get; set; } = Key.F12;

    protected override void Update()
    {
        foreach (char c in Input.TypedCharacters)
        {
            Typed.Append(c);
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is Key.None or Key.Count)
            {
                continue;
            }

            if (Input.GetKeyDown(key))
            {
                Pressed.Add(key);
                if (Input.Shift && key is not (Key.LeftShift or Key.RightShift))
                {
                    HeldWithShift.Add(key);
                }
            }
        }

        foreach (var e in Input.Events)
        {
            string what = e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp ? e.Key.ToString() : e.Button.ToString();
            string shift = e.Shift && !InputState.IsModifier(e.Key) ? "+Shift" : "";
            Events.Add($"{(e.Kind is InputEventKind.KeyDown or InputEventKind.PointerDown ? "down" : "up")} {what}{shift}");
        }

        Repeated.AddRange(Input.RepeatedKeys);
        if (Input.GetPointerDown(PointerButton.Left))
        {
            LeftPresses.Add(Input.PointerPosition);
        }

        if (Input.GetPointerDown(PointerButton.Right))
        {
            RightPresses++;
        }

        if (Input.GetKeyDown(EndKey))
        {
            Scene.Manager?.Quit();
        }
    }
}
