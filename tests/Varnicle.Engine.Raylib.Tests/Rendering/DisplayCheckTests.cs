/*
 * Tests the check that runs before a window opens, and the log code that speaks when opening
 * fails. DisplayCheck.Problem returns null when the display may be used and a sentence when it may
 * not; a fake X server plays the other side and records how many clients came and what they sent.
 * The authority files are built byte by byte with Entry, written to temporary files and deleted in
 * a finally block. The RaylibLog tests feed it the window library's messages directly, so they
 * need no display.
 */
using System.Buffers.Binary;
using System.Text;

namespace Varnicle.Engine.Raylib.Tests.Rendering;

/// <summary>The check before the window opens: it talks to the display as the X library would, and says why it cannot be used.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(FakeXServerMode.Closes, "does not answer as an X server (it closed the connection without a word)")]
    [InlineData(FakeXServerMode.Refuses, "refused the game's window: " + FakeXServer.RefusalReason)]
    [InlineData(FakeXServerMode.Welcomes, null)]
    [InlineData(FakeXServerMode.WelcomesTheFirstOnly, null)]
    public void A_display_that_takes_connections_is_only_used_when_its_server_welcomes_a_client(FakeXServerMode mode, string? problem)
    {
        using var server = new FakeXServer(mode);

        string? found = DisplayCheck.Problem(server.Display, xauthority: null);

        if (problem is null)
        {
            Assert.Null(found);
            // A welcome settles the matter at once. In the mode that welcomes only its first
            // client, a second connection would be turned away, so the count has to stay at one.
            Assert.Equal(1, server.Clients);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains($"The display '{server.Display}' " + problem, found, StringComparison.Ordinal);

            // A refusal may be the moment's: the server is asked again before the answer counts.
            Assert.True(server.Clients > 1, $"asked {server.Clients} time(s)");
        }
    }

    [Fact]
    public void The_opening_request_carries_the_cookie_filed_for_this_machine_and_display()
    {
        using var server = new FakeXServer(FakeXServerMode.Welcomes);
        // The fake server picks its display, so the number is cut from the text after the last
        // colon to file the cookie under the same one.
        int number = int.Parse(server.Display[(server.Display.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        byte[] cookie = [.. Enumerable.Range(1, 16).Select(i => (byte)(i * 7))];
        string file = Path.GetTempFileName();
        try
        {
            // The first entry is for this machine but the next display number. A reader that
            // matched on host alone would send 9, 9, 9 instead of the right cookie.
            File.WriteAllBytes(file, [
                .. Entry(XauthorityEntry.Local, System.Net.Dns.GetHostName(), (number + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "MIT-MAGIC-COOKIE-1", [9, 9, 9]),
                .. Entry(XauthorityEntry.Local, System.Net.Dns.GetHostName(), number.ToString(System.Globalization.CultureInfo.InvariantCulture), "MIT-MAGIC-COOKIE-1", cookie)]);

            Assert.Null(DisplayCheck.Problem(server.Display, file));

            var request = Assert.Single(server.Requests);
            // The X11 opening request starts with the byte order, 'l' for little-endian, which is
            // why the fields below are read that way. The protocol version 11 is at offset 2, and
            // the lengths of the cookie's name and data are at 6 and 8.
            Assert.Equal((byte)'l', request[0]);
            Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2)));
            Assert.Equal(18, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(6)));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(8)));
            Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(request, 12, 18));
            // The name starts at 12 and is 18 bytes long. X11 pads it to a multiple of four, so it
            // takes 20 bytes and the data starts at 12 + 20 = 32.
            Assert.Equal(cookie, request[32..48]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_cookie_of_a_kind_the_check_does_not_speak_leaves_the_answer_to_the_window()
    {
        // This server hangs up on its clients, so asking it would give a problem. A null answer
        // with no request recorded shows that the check stopped before connecting.
        using var server = new FakeXServer(FakeXServerMode.Closes);
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, Entry(XauthorityEntry.Wild, "", "", "XDM-AUTHORIZATION-1", [1, 2, 3, 4]));

            Assert.Null(DisplayCheck.Problem(server.Display, file));
            Assert.Empty(server.Requests);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_damaged_xauthority_file_keeps_the_entries_before_the_damage()
    {
        string file = Path.GetTempFileName();
        try
        {
            byte[] whole = Entry(XauthorityEntry.Local, "pc", "0", "MIT-MAGIC-COOKIE-1", [5, 6]);
            // The second entry is cut after 9 bytes: 2 for the family, 2 + 2 for "pc" and 2 + 1
            // for "0". It ends just where the protocol's length should begin, so only the first
            // entry can be returned.
            File.WriteAllBytes(file, [.. whole, .. whole[..9]]);

            var entry = Assert.Single(DisplayCheck.ReadXauthority(file));
            Assert.Equal(("pc", "0", "MIT-MAGIC-COOKIE-1"), (Encoding.ASCII.GetString(entry.Address), entry.Number, entry.Protocol));
            // A file that does not exist gives an empty list, not an exception.
            Assert.Empty(DisplayCheck.ReadXauthority(Path.Combine(Path.GetTempPath(), "no-such-xauthority-" + Guid.NewGuid())));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("Raylib: GLFW: Failed to initialize GLFW", "The game window could not be opened: X11: Failed to open display :77.")]
    [InlineData("Raylib: GLFW: Failed to initialize Window", "The game window could not be opened: X11: Failed to open display :77.")]
    [InlineData("Raylib: TEXTURE: Failed to load", null)]
    public void While_the_window_opens_the_window_librarys_failure_to_start_is_the_last_word(string message, string? last)
    {
        // The opening state is static and outlives the test, so the finally block must switch it
        // off again even when an assertion fails.
        RaylibLog.Opening(true);
        try
        {
            // The error line is not fatal by itself, but its description is kept: the failure to
            // initialise that follows carries no reason and borrows this one.
            Assert.Null(RaylibLog.Fatal("Raylib: GLFW: Error: 65550 Description: X11: Failed to open display :77"));
            string? found = RaylibLog.Fatal(message);
            if (last is null)
            {
                Assert.Null(found);
            }
            else
            {
                Assert.StartsWith(last, found, StringComparison.Ordinal);
            }
        }
        finally
        {
            RaylibLog.Opening(false);
        }

        // Once the window is open, the same words are only logged.
        Assert.Null(RaylibLog.Fatal("Raylib: GLFW: Failed to initialize GLFW"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_words_before_the_process_ends_reach_standard_error_whatever_log_the_window_was_given(bool logReady)
    {
        // A test runner's window keeps its log in memory: ending with the reason only there looks like a crash with none.
        var kept = new MemoryDebugLog();
        // With no log ready the words are held back until Attach below; standard error must have
        // them before that, since the process is about to end.
        var log = new DeferredLog(logReady ? kept : null);
        using var error = new StringWriter();
        const string Last = "The game window could not be opened: X11: Failed to open display :77. The window library cannot go on without it, so the game ends here.";

        RaylibLog.SayLastWords(log, error, "Raylib: GLFW: Failed to initialize GLFW", Last);

        Assert.Equal(["Raylib: GLFW: Failed to initialize GLFW", Last], error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        log.Attach(kept);
        Assert.Contains(kept.Lines, l => l.Contains(Last, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds one Xauthority record: a two-byte family, then address, number, protocol and data,
    /// each behind its own length. The order is fixed by the format, and numbers are big-endian
    /// whatever the machine.
    /// </summary>
    private static byte[] Entry(ushort family, string address, string number, string protocol, byte[] data)
    {
        var bytes = new List<byte>();
        // Writes the length high byte first, then the bytes: the 18 letters of MIT-MAGIC-COOKIE-1
        // follow 0 and 18. An empty value is just two zero bytes.
        void Counted(byte[] value)
        {
            bytes.Add((byte)(value.Length >> 8));
            bytes.Add((byte)value.Length);
            bytes.AddRange(value);
        }

        bytes.Add((byte)(family >> 8));
        bytes.Add((byte)family);
        Counted(Encoding.ASCII.GetBytes(address));
        Counted(Encoding.ASCII.GetBytes(number));
        Counted(Encoding.ASCII.GetBytes(protocol));
        Counted(data);
        return [.. bytes];
    }
}
