using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Input;

/// <summary>
/// Copies the keyboard, typed characters, the mouse and the clipboard from the window into the
/// engine's input each frame. On an X11 display every press and release comes from the X server's
/// own stream, in order and with the modifiers of its moment; elsewhere from the window library's
/// state at the end of the frame (with its queue of key presses).
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (MouseButton Raylib, PointerButton Engine)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Left),
        (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    private readonly IDebugLog log;
    private readonly List<KeyboardKey> queued = [];
    private bool wasFocused = true;
    private readonly X11InputEvents? events;
    private bool clipboardFailed;

    public RaylibInput(IDebugLog log)
    {
        this.log = log;
        events = X11InputEvents.TryOpen(out string? problem);
        if (events is null && OperatingSystem.IsLinux())
        {
            log.Warn($"Presses are read once a frame ({problem}); a click or key quicker than a frame may be lost.");
        }
    }

    public void Dispose() => events?.Dispose();

    /// <summary>Connects the clipboard once; the input's frame data is written by <see cref="Read"/>.</summary>
    public void Attach(InputState input)
    {
        input.ClipboardReader = ReadClipboard;
        input.ClipboardWriter = WriteClipboard;
    }

    /// <summary>Reads this frame's input; call after <see cref="InputState.BeginFrame"/>.</summary>
    public void Read(InputState input)
    {
        bool focused = RL.IsWindowFocused();
        if (wasFocused && !focused)
        {
            // Keys held while the window lost focus would otherwise stay down.
            input.ReleaseAll();
        }

        wasFocused = focused;
        if (events is not null)
        {
            ReadEvents(input, events);
            return;
        }

        // Raylib queues every press, even one released again within the same frame (a quick tap
        // that IsKeyPressed misses once the key is already up).
        queued.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            queued.Add((KeyboardKey)k);
        }

        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            bool down = RL.IsKeyDown(raylibKey);
            if (!down && (RL.IsKeyPressed(raylibKey) || queued.Contains(raylibKey)))
            {
                // Pressed and released within one frame: it still counts as a press.
                input.SetKey(key, true);
            }

            input.SetKey(key, down);
            if (RL.IsKeyPressedRepeat(raylibKey))
            {
                input.AddRepeat(key);
            }
        }

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            AddCodepoint(input, cp);
        }

        input.SetPointer(RL.GetMousePosition(), RL.IsCursorOnScreen());
        foreach (var (raylibButton, button) in Buttons)
        {
            bool down = RL.IsMouseButtonDown(raylibButton);
            if (!down && RL.IsMouseButtonPressed(raylibButton))
            {
                input.SetPointerButton(button, true);
            }

            input.SetPointerButton(button, down);
        }
    }

    private static void ReadEvents(InputState input, X11InputEvents events)
    {
        bool buttons = events.Read(input, () => PointerOnWindow(events) is { Over: true });
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            if (RL.IsKeyPressedRepeat(raylibKey))
            {
                input.AddRepeat(key);
            }
        }

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            AddCodepoint(input, cp);
        }

        // Where a click happened: the X server's pointer, which the window library may not have caught up with yet.
        if (buttons && PointerOnWindow(events) is { } pointer)
        {
            input.SetPointer(pointer.Position, pointer.Over);
        }
        else
        {
            input.SetPointer(RL.GetMousePosition(), RL.IsCursorOnScreen());
        }
    }

    private static (Vector2 Position, bool Over)? PointerOnWindow(X11InputEvents events)
    {
        if (events.PointerOnScreen() is not { } screen)
        {
            return null;
        }

        var origin = RL.GetWindowPosition();
        var position = new Vector2(screen.X - origin.X, screen.Y - origin.Y);
        bool over = position.X >= 0 && position.Y >= 0 && position.X < RL.GetScreenWidth() && position.Y < RL.GetScreenHeight();
        return (position, over);
    }

    /// <summary>Adds a typed Unicode character, as two UTF-16 halves when it lies beyond the first plane.</summary>
    public static void AddCodepoint(InputState input, int codepoint)
    {
        if (!Rune.TryCreate(codepoint, out var rune))
        {
            return;
        }

        Span<char> chars = stackalloc char[2];
        int n = rune.EncodeToUtf16(chars);
        for (int i = 0; i < n; i++)
        {
            input.AddTypedCharacter(chars[i]);
        }
    }

    private string? ReadClipboard()
    {
        try
        {
            string? text = RL.GetClipboardText_();
            return string.IsNullOrEmpty(text) ? null : text;
        }
#pragma warning disable CA1031 // A clipboard that cannot be read is an empty one; typing goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogClipboardOnce(ex);
            return null;
        }
    }

    private void WriteClipboard(string text)
    {
        try
        {
            RL.SetClipboardText(text ?? "");
        }
#pragma warning disable CA1031 // Copying is a convenience; a failure must not end the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogClipboardOnce(ex);
        }
    }

    private void LogClipboardOnce(Exception ex)
    {
        if (!clipboardFailed)
        {
            clipboardFailed = true;
            log.Warn($"The clipboard is not available: {ex.Message}");
        }
    }
}
