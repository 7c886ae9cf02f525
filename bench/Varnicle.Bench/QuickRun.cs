using System.Diagnostics;

namespace Varnicle.Bench;

/// <summary>
/// The quick mode's measurement of one benchmark: warm-up long enough for the runtime's tiered JIT to
/// replace the first quick code of the frame loop with optimised code, then several timed rounds of
/// which the median is reported (the machine is shared, so single rounds swing).
/// </summary>
public static class QuickRun
{
    // Methods are recompiled once called 30 times and then left alone for 100 ms; a second of frames
    // covers that and the background compile even on a loaded machine.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);
    private const int Rounds = 7;
    private const int FramesPerRound = 5000;

    public static (double MedianMicroseconds, double MinMicroseconds, double BytesPerFrame) Measure(Action frame)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 2000 || warm.Elapsed < WarmUp; i++)
        {
            frame();
        }

        var perFrame = new double[Rounds];
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                frame();
            }

            perFrame[round] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerRound;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(perFrame);
        return (perFrame[Rounds / 2], perFrame[0], bytes / (double)(Rounds * FramesPerRound));
    }

    public static void Report(string name, (int Objects, int Components) size, Action frame)
    {
        var (median, min, bytes) = Measure(frame);
        Console.WriteLine($"{name} ({size.Objects} objects, {size.Components} components): {median:F1} us/frame (median of {Rounds} rounds, best {min:F1}), {bytes:F1} bytes/frame");
    }
}
