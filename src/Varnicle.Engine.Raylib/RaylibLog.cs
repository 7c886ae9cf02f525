using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// Sends Raylib's own warnings and errors to the game's log (instead of standard output), so a
/// bug report's log also says what Raylib had to say, such as a picture it could not decode.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static IDebugLog? sink;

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
}
