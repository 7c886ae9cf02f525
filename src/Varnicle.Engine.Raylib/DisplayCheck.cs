using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// Finds out, before Raylib tries, whether a window can open. On Linux Raylib crashes the whole
/// process when it cannot reach the X display, so the window first checks that the display is
/// named, that its X server takes a connection, and that it accepts a client: the check sends the
/// X protocol's opening request (with the cookie from the Xauthority file, as the X library does)
/// and reads the server's answer. It only opens and closes a socket: loading the X library here
/// would leave it in a state the window's own set-up does not expect. A busy server is given a
/// few tries before the answer counts.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>How long the whole check may take, tries included.</summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);

    /// <summary>How long one try waits for the connection and for the server's answer.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(4);

    private static readonly TimeSpan[] Pauses = [TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1)];

    private const string CookieProtocol = "MIT-MAGIC-COOKIE-1";

    /// <summary>
    /// Why no window can open on this machine's display (DISPLAY), or null when it answers. With an answer,
    /// <paramref name="hold"/> keeps the welcomed connection open until the window has its own: an X server
    /// that sees its last client go starts afresh and drops every connection made meanwhile, the window's too.
    /// </summary>
    public static string? Problem(out IDisposable? hold)
    {
        hold = null;
        return OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), XauthorityPath(), out hold) : null;
    }

    /// <summary>Why no window can open on the named X display, or null when its server accepts a client.</summary>
    public static string? Problem(string? display) => Problem(display, XauthorityPath());

    /// <summary>As <see cref="Problem(string?)"/>, with the cookies read from <paramref name="xauthority"/> (null: none).</summary>
    internal static string? Problem(string? display, string? xauthority)
    {
        string? problem = Problem(display, xauthority, out var hold);
        hold?.Dispose();
        return problem;
    }

    private static string? Problem(string? display, string? xauthority, out IDisposable? hold)
    {
        hold = null;
        if (string.IsNullOrEmpty(display))
        {
            return "The game window needs a display, but DISPLAY is not set (run it on a desktop, or under Xvfb with DISPLAY set).";
        }

        if (!TryParse(display, out string host, out int number))
        {
            return $"The display name '{display}' (DISPLAY) is not of the form [host]:number[.screen].";
        }

        var clock = Stopwatch.StartNew();
        for (int attempt = 0; ; attempt++)
        {
            string? problem = Try(display, host, number, xauthority, out var welcomed);
            if (problem is null)
            {
                hold = welcomed;
                return null;
            }

            if (attempt >= Pauses.Length || clock.Elapsed + Pauses[attempt] + AnswerWait > Budget)
            {
                return problem;
            }

            Thread.Sleep(Pauses[attempt]);
        }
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

    /// <summary>The X protocol's opening request: byte order, version 11.0, and the cookie (or none).</summary>
    internal static byte[] OpeningRequest(XCookie? cookie)
    {
        byte[] name = cookie is null ? [] : Encoding.ASCII.GetBytes(cookie.Protocol);
        byte[] data = cookie?.Data ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    /// <summary>The cookie the X library would send to this display: the best entry of the Xauthority file, or null.</summary>
    /// <param name="entries">The file's entries.</param>
    /// <param name="family">256 for a local display (the address is this machine's name), 0 for IPv4, 6 for IPv6.</param>
    /// <param name="address">The address as the file holds it.</param>
    /// <param name="number">The display's number.</param>
    internal static XCookie? CookieFor(IEnumerable<XauthorityEntry> entries, ushort family, byte[] address, int number)
    {
        string wanted = number.ToString(CultureInfo.InvariantCulture);
        foreach (var entry in entries)
        {
            bool place = entry.Family == XauthorityEntry.Wild || (entry.Family == family && entry.Address.AsSpan().SequenceEqual(address));
            bool display = entry.Number.Length == 0 || entry.Number == wanted;
            if (place && display)
            {
                return new XCookie(entry.Protocol, entry.Data);
            }
        }

        return null;
    }

    /// <summary>The entries of an Xauthority file; none when it is missing or unreadable, those before a damaged one.</summary>
    internal static List<XauthorityEntry> ReadXauthority(string? path)
    {
        var entries = new List<XauthorityEntry>();
        byte[] bytes;
        try
        {
            if (path is null || !File.Exists(path))
            {
                return entries;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return entries;
        }

        int at = 0;
        while (at + 2 <= bytes.Length)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
            if (!Counted(bytes, ref at, out var address) || !Counted(bytes, ref at, out var number)
                || !Counted(bytes, ref at, out var name) || !Counted(bytes, ref at, out var data))
            {
                break;
            }

            entries.Add(new XauthorityEntry(family, address, Encoding.ASCII.GetString(number), Encoding.ASCII.GetString(name), data));
        }

        return entries;
    }

    private static bool Counted(byte[] bytes, ref int at, out byte[] value)
    {
        value = [];
        if (at + 2 > bytes.Length)
        {
            return false;
        }

        int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + length > bytes.Length)
        {
            return false;
        }

        value = bytes[at..(at + length)];
        at += length;
        return true;
    }

    private static string? XauthorityPath()
    {
        string? path = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(path))
        {
            return path;
        }

        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return home.Length == 0 ? null : Path.Combine(home, ".Xauthority");
    }

    /// <summary>One try: connect, send the opening request, read the answer; a welcomed connection is handed back open.</summary>
    private static string? Try(string display, string host, int number, string? xauthority, out Socket? welcomed)
    {
        welcomed = null;
        Socket? socket = Connect(host, number, out ushort family, out byte[] address);
        if (socket is null)
        {
            return $"The game window cannot connect to the display '{display}'. Is the desktop (or Xvfb) running?";
        }

        string? problem = Talk(display, socket, family, address, number, xauthority);
        if (problem is null)
        {
            welcomed = socket;
        }
        else
        {
            socket.Dispose();
        }

        return problem;
    }

    private static string? Talk(string display, Socket socket, ushort family, byte[] address, int number, string? xauthority)
    {
        var entries = ReadXauthority(xauthority);
        var cookie = CookieFor(entries, family, address, number);
        if (cookie is not null && cookie.Protocol != CookieProtocol)
        {
            // A way of proving who we are that this check does not speak: the window's own set-up will tell.
            return null;
        }

        try
        {
            socket.ReceiveTimeout = (int)AnswerWait.TotalMilliseconds;
            socket.SendTimeout = (int)AnswerWait.TotalMilliseconds;
            socket.Send(OpeningRequest(cookie));
            var head = new byte[8];
            if (!ReadFully(socket, head))
            {
                return $"The display '{display}' does not answer as an X server (it closed the connection without a word).";
            }

            return Answer(display, head, socket);
        }
        catch (SocketException ex)
        {
            return ex.SocketErrorCode switch
            {
                SocketError.TimedOut or SocketError.WouldBlock => $"The display '{display}' does not answer as an X server (no answer within {AnswerWait.TotalSeconds:0} s).",
                SocketError.Shutdown or SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.NotConnected =>
                    $"The display '{display}' does not answer as an X server (it closed the connection without a word).",
                _ => $"The display '{display}' does not answer as an X server ({ex.SocketErrorCode}).",
            };
        }
    }

    /// <summary>What the server's first eight bytes (and the reason after them) say: null for a welcome.</summary>
    internal static string? Answer(string display, byte[] head, Socket? rest)
    {
        switch (head[0])
        {
            case 1:
                // Welcomed. The rest of the welcome (the screens, in four-byte units) is read too, so the
                // server finishes its reply to a client that is still there before the window's own one comes.
                if (rest is not null)
                {
                    ReadFully(rest, new byte[BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4]);
                }

                return null;
            case 0 or 2:
                // Refused (0, with a reason of head[1] bytes) or asked to authenticate further (2).
                int length = head[0] == 0 ? head[1] : BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4;
                string reason = "";
                if (rest is not null && length > 0)
                {
                    var text = new byte[Math.Min(length, 1024)];
                    if (ReadFully(rest, text))
                    {
                        reason = Encoding.ASCII.GetString(text).TrimEnd('\0', ' ', '\n');
                    }
                }

                return $"The display '{display}' refused the game's window: {(reason.Length > 0 ? reason : "no reason given")}.";
            default:
                return $"The display '{display}' does not answer as an X server (its answer begins with {head[0]}).";
        }
    }

    private static Socket? Connect(string host, int number, out ushort family, out byte[] address)
    {
        family = XauthorityEntry.Local;
        address = Encoding.ASCII.GetBytes(LocalName());
        if (host is "" or "unix")
        {
            return ConnectUnix($"/tmp/.X11-unix/X{number}") ?? ConnectUnix($"\0/tmp/.X11-unix/X{number}");
        }

        var socket = ConnectTcp(host, 6000 + number, out var remote);
        if (socket is not null && remote is not null && !IPAddress.IsLoopback(remote))
        {
            // The X library files a remote display's cookie under its address, a loopback one under this machine's name.
            var mapped = remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote;
            family = mapped.AddressFamily == AddressFamily.InterNetwork ? XauthorityEntry.Internet : XauthorityEntry.Internet6;
            address = mapped.GetAddressBytes();
        }

        return socket;
    }

    private static string LocalName()
    {
        try
        {
            return Dns.GetHostName();
        }
        catch (SocketException)
        {
            return Environment.MachineName;
        }
    }

    private static Socket? ConnectUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private static Socket? ConnectTcp(string host, int port, out IPAddress? remote)
    {
        remote = null;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var attempt = socket.BeginConnect(host, port, null, null);
            if (attempt.AsyncWaitHandle.WaitOne(AnswerWait))
            {
                socket.EndConnect(attempt);
            }

            if (socket.Connected)
            {
                remote = (socket.RemoteEndPoint as IPEndPoint)?.Address;
                return socket;
            }
        }
        catch (SocketException)
        {
        }

        socket.Dispose();
        return null;
    }

    private static bool ReadFully(Socket socket, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }

    private static int Padded(int length) => (length + 3) & ~3;
}

/// <summary>A way of proving who the client is, as the X protocol's opening request carries it.</summary>
internal sealed record XCookie(string Protocol, byte[] Data);

/// <summary>One entry of an Xauthority file.</summary>
internal sealed record XauthorityEntry(ushort Family, byte[] Address, string Number, string Protocol, byte[] Data)
{
    public const ushort Internet = 0;
    public const ushort Internet6 = 6;
    public const ushort Local = 256;
    public const ushort Wild = 65535;
}
