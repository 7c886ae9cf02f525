using System.Runtime.InteropServices;

namespace Varnicle.Engine.Raylib.Input;

/// <summary>
/// Every key and mouse-button press and release on an X11 display, in the order the X server saw
/// them, read over a connection of our own (the X Input extension's raw events). The window
/// library keeps only the state at the end of each frame, so a click, or a Shift that is let go,
/// inside one long frame would be lost; this stream keeps each of them.
/// </summary>
internal sealed unsafe partial class X11InputEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XkbUseCoreKbd = 0x100;
    private const int XkbKeyNamesMask = 1 << 9;

    // Offsets in Xlib's structures on a 64-bit system (XGenericEventCookie, XIRawEvent, XkbDescRec, XkbNamesRec).
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int DescMinKeyCode = 12;
    private const int DescMaxKeyCode = 13;
    private const int DescNames = 48;
    private const int NamesKeys = 456;

    private readonly nint display;
    private readonly nuint root;
    private readonly int opcode;
    private readonly Key[] keys;
    private readonly nint buffer = Marshal.AllocHGlobal(256);
    private readonly nuint pidAtom;
    private readonly HashSet<nuint> ownWindows = [];
    private readonly HashSet<nuint> otherWindows = [];
    private bool disposed;

    private X11InputEvents(nint display, nuint root, int opcode, Key[] keys)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        this.keys = keys;
        pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>Opens the stream on the display the window is on, or returns null (with the reason) where there is none.</summary>
    public static X11InputEvents? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "there is no X display";
            return null;
        }

        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X library is missing: " + ex.Message;
            return null;
        }

        if (display == 0)
        {
            problem = "the X display could not be opened";
            return null;
        }

        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                problem = "the X server has no input extension";
                XCloseDisplay(display);
                return null;
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                problem = $"the X server's input extension is too old ({major}.{minor})";
                XCloseDisplay(display);
                return null;
            }

            // A window that has gone by the time it is asked about is no reason to end the game.
            XSetErrorHandler(&IgnoreError);
            nuint root = XDefaultRootWindow(display);
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            foreach (int type in (ReadOnlySpan<int>)[XIRawKeyPress, XIRawKeyRelease, XIRawButtonPress, XIRawButtonRelease])
            {
                mask[type >> 3] |= (byte)(1 << (type & 7));
            }

            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, root, &eventMask, 1);
            XFlush(display);
            return new X11InputEvents(display, root, opcode, ReadKeyMap(display));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X input library is missing: " + ex.Message;
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Hands this frame's presses and releases to the engine, in order. Key presses count while a
    /// window of this process has the keyboard, button presses while the pointer is over the
    /// window; releases always count, so nothing stays held. Returns true when a mouse button went
    /// down or up.
    /// </summary>
    public bool Read(InputState input, Func<bool> pointerOverWindow)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        bool buttons = false;
        bool? over = null;
        bool? focused = null;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, CookieExtension) != opcode || XGetEventData(display, buffer) == 0)
            {
                continue;
            }

            try
            {
                int type = Marshal.ReadInt32(buffer, CookieEvType);
                nint data = Marshal.ReadIntPtr(buffer, CookieData);
                int detail = Marshal.ReadInt32(data, RawDetail);
                switch (type)
                {
                    case XIRawKeyPress when focused ??= HasKeyboard():
                    case XIRawKeyRelease:
                        if ((uint)detail < (uint)keys.Length && keys[detail] != Key.None)
                        {
                            input.SetKey(keys[detail], type == XIRawKeyPress);
                        }

                        break;
                    case XIRawButtonPress:
                    case XIRawButtonRelease:
                        if (Button(detail) is { } button && (type == XIRawButtonRelease || (over ??= pointerOverWindow())))
                        {
                            input.SetPointerButton(button, type == XIRawButtonPress);
                            buttons = true;
                        }

                        break;
                }
            }
            finally
            {
                XFreeEventData(display, buffer);
            }
        }

        return buttons;
    }

    /// <summary>The pointer's place on the screen, from the X server now (the window library's may be a move behind).</summary>
    public (int X, int Y)? PointerOnScreen()
    {
        return XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) != 0 ? (x, y) : null;
    }

    /// <summary>
    /// True when the X server gives the keyboard to a window of this process (the window library's
    /// own focus flag may be a frame behind the keys). Asked now, as the keys are read.
    /// </summary>
    private bool HasKeyboard()
    {
        XGetInputFocus(display, out nuint window, out _);
        for (int depth = 0; depth < 4 && window > 1 && window != root; depth++)
        {
            if (ownWindows.Contains(window))
            {
                return true;
            }

            if (!otherWindows.Contains(window))
            {
                if (OwnedByThisProcess(window))
                {
                    ownWindows.Add(window);
                    return true;
                }

                otherWindows.Add(window);
            }

            // The focus may sit on a frame around the window or on a child of it.
            if (XQueryTree(display, window, out _, out nuint parent, out nint children, out _) == 0)
            {
                return false;
            }

            if (children != 0)
            {
                XFree(children);
            }

            window = parent;
        }

        return false;
    }

    private bool OwnedByThisProcess(nuint window)
    {
        const nuint Cardinal = 6;
        if (pidAtom == 0
            || XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint count, out _, out nint data) != 0
            || data == 0)
        {
            return false;
        }

        try
        {
            return format == 32 && count == 1 && Marshal.ReadInt64(data) == Environment.ProcessId;
        }
        finally
        {
            XFree(data);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    private static PointerButton? Button(int detail) => detail switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null, // the wheel and side buttons
    };

    /// <summary>The engine key of every key code, by the key's place on the keyboard (as the window library names keys).</summary>
    private static Key[] ReadKeyMap(nint display)
    {
        var map = new Key[256];
        nint desc = XkbGetMap(display, 0, XkbUseCoreKbd);
        if (desc == 0)
        {
            return map;
        }

        try
        {
            if (XkbGetNames(display, XkbKeyNamesMask, desc) != 0)
            {
                return map;
            }

            int min = Marshal.ReadByte(desc, DescMinKeyCode);
            int max = Marshal.ReadByte(desc, DescMaxKeyCode);
            nint names = Marshal.ReadIntPtr(desc, DescNames);
            nint keyNames = names == 0 ? 0 : Marshal.ReadIntPtr(names, NamesKeys);
            if (keyNames == 0)
            {
                return map;
            }

            Span<byte> name = stackalloc byte[4];
            for (int code = min; code <= max && code < map.Length; code++)
            {
                for (int i = 0; i < 4; i++)
                {
                    name[i] = Marshal.ReadByte(keyNames, (code * 4) + i);
                }

                map[code] = X11KeyNames.KeyOf(name);
            }
        }
        finally
        {
            XkbFreeKeyboard(desc, 0, 1);
        }

        return map;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint rootReturn, out nuint childReturn, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial nint XkbGetMap(nint display, uint which, uint deviceSpec);

    [LibraryImport(X11)]
    private static partial int XkbGetNames(nint display, uint which, nint desc);

    [LibraryImport(X11)]
    private static partial void XkbFreeKeyboard(nint desc, uint which, int freeAll);

    [LibraryImport(X11)]
    private static partial int XGetInputFocus(nint display, out nuint focus, out int revertTo);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint rootReturn, out nuint parent, out nint children, out uint childCount);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
