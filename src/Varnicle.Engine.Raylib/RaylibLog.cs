using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// Sends Raylib's own warnings and errors to the game's log (instead of standard output), so a
/// bug report's log also says what Raylib had to say, such as a picture it could not decode.
/// While a window opens it also watches for the window library's own failure to start (no display
/// it can open, no window, no monitor): Raylib goes on from there into drawing set-up without a
/// graphics context and the process dies of a memory fault. Instead the game says why and ends.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The exit code when the window library could not start and the game had to end.</summary>
    public const int WindowFailedExitCode = 1;

    // What Raylib says, while a window opens, just before it goes on without one.
    private static readonly string[] FatalWhileOpening =
    [
        "GLFW: Failed to initialize",
        "GLFW: Failed to get primary monitor",
        "PLATFORM: Failed to initialize graphic",
    ];

    private static readonly object Gate = new();
    private static IDebugLog? sink;
    private static bool opening;
    private static string? libraryError;

    /// <summary>Routes Raylib's messages of warning level and above to <paramref name="log"/>.</summary>
    public static void RouteTo(IDebugLog log)
    {
        lock (Gate)
        {
            sink = log;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Marks the time Raylib opens its window: a failure of the window library to start then ends the
    /// process with <see cref="WindowFailedExitCode"/> and a line saying why, before Raylib can crash.
    /// </summary>
    public static void Opening(bool on)
    {
        lock (Gate)
        {
            opening = on;
            libraryError = null;
        }
    }

    /// <summary>
    /// Reads one of Raylib's messages; when it says the window library failed to start while a window
    /// opens, gives the line to end with (else null).
    /// </summary>
    internal static string? Fatal(string message)
    {
        lock (Gate)
        {
            if (!opening)
            {
                return null;
            }

            const string ErrorMark = "Description: ";
            int description = message.IndexOf(ErrorMark, StringComparison.Ordinal);
            if (message.Contains("GLFW: Error:", StringComparison.Ordinal) && description >= 0)
            {
                libraryError = message[(description + ErrorMark.Length)..].Trim();
                return null;
            }

            if (!FatalWhileOpening.Any(f => message.Contains(f, StringComparison.Ordinal)))
            {
                return null;
            }

            opening = false;
            string reason = libraryError ?? message["Raylib: ".Length..].Trim();
            return $"The game window could not be opened: {reason}. The window library cannot go on without it, so the game ends here.";
        }
    }

    /// <summary>Stops routing to the log (the window closed); later messages go to standard error.</summary>
    public static void Stop(IDebugLog log)
    {
        lock (Gate)
        {
            if (ReferenceEquals(sink, log))
            {
                sink = null;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "Raylib: " + Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            if (Fatal(message) is { } last)
            {
                EndAfterFailedStart(message, last);
                return;
            }

            lock (Gate)
            {
                if (sink is null)
                {
                    Console.Error.WriteLine(message);
                    return;
                }

                switch ((TraceLogLevel)level)
                {
                    case TraceLogLevel.Error or TraceLogLevel.Fatal:
                        sink.Error(message);
                        break;
                    case TraceLogLevel.Warning:
                        sink.Warn(message);
                        break;
                    default:
                        sink.Info(message);
                        break;
                }
            }
        }
#pragma warning disable CA1031 // Nothing may escape into native code; a lost log line is the lesser harm.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>Writes Raylib's message and the game's last line where they are read, then ends the process: returning would crash it.</summary>
    private static void EndAfterFailedStart(string message, string last)
    {
        IDebugLog? log;
        lock (Gate)
        {
            log = sink;
        }

        SayLastWords(log, Console.Error, message, last);
        Environment.Exit(WindowFailedExitCode);
    }

    /// <summary>
    /// The two lines go to the game's log and always to standard error as well: the process ends at once, and
    /// whatever started it (a terminal, a launcher, a test runner) may never read the game's log, which can
    /// be one kept in memory. Ending with nothing said there looks like a crash with no reason.
    /// </summary>
    internal static void SayLastWords(IDebugLog? log, TextWriter error, string message, string last)
    {
        log?.Warn(message);
        log?.Error(last);
        error.WriteLine(message);
        error.WriteLine(last);
        error.Flush();
    }
}
