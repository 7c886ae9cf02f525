using System.Globalization;
using System.Net.Sockets;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// Finds out, before Raylib tries, whether a window can open. On Linux Raylib crashes the whole
/// process when it cannot reach the X display, so the window first checks that the display is
/// named and that its X server takes connections. It only opens and closes a socket: loading the
/// X library here would leave it in a state the window's own set-up does not expect.
/// </summary>
internal static class DisplayCheck
{
    private const int TimeoutMilliseconds = 3000;

    /// <summary>Why no window can open on this machine's display (DISPLAY), or null when it answers.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>Why no window can open on the named X display, or null when its server takes a connection.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "The game window needs a display, but DISPLAY is not set (run it on a desktop, or under Xvfb with DISPLAY set).";
        }

        if (!TryParse(display, out string host, out int number))
        {
            return $"The display name '{display}' (DISPLAY) is not of the form [host]:number[.screen].";
        }

        bool answers = host is "" or "unix"
            ? TryConnect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"))
                || TryConnect(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"))
            : TryConnectTcp(host, 6000 + number);
        return answers ? null : $"The game window cannot connect to the display '{display}'. Is the desktop (or Xvfb) running?";
    }

    /// <summary>Splits "host:number.screen"; the host may be empty, the screen may be missing.</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }

        host = display[..colon];
        var rest = display.AsSpan(colon + 1);
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }

        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 59_000;
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool TryConnectTcp(string host, int port)
    {
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var attempt = socket.BeginConnect(host, port, null, null);
            bool done = attempt.AsyncWaitHandle.WaitOne(TimeoutMilliseconds);
            if (done)
            {
                socket.EndConnect(attempt);
            }

            return done && socket.Connected;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
