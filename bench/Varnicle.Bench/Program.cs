using System.Diagnostics;
using BenchmarkDotNet.Running;
using Varnicle.Bench;

if (args.Length > 0 && args[0] == "--quick")
{
    // A fast look without BenchmarkDotNet: mean time and allocated bytes per frame.
    foreach (bool typing in new[] { false, true })
    {
        var b = new FrameBenchmarks { Typing = typing };
        b.Setup();
        for (int i = 0; i < 2000; i++)
        {
            b.Frame();
        }

        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            b.Frame();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"typing={typing}: {watch.Elapsed.TotalMicroseconds / frames:F1} us/frame, {bytes / (double)frames:F1} bytes/frame");
    }

    {
        var school = new SchoolFrameBenchmarks();
        school.Setup();
        for (int i = 0; i < 2000; i++)
        {
            school.Frame();
        }

        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            school.Frame();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var (objects, components) = school.Size();
        Console.WriteLine($"school (idle, {objects} objects, {components} components): {watch.Elapsed.TotalMicroseconds / frames:F1} us/frame, {bytes / (double)frames:F1} bytes/frame");
    }

    foreach (string screen in new[] { "locked", "apps", "contacts", "badges" })
    {
        var phone = new PhoneFrameBenchmarks { Screen = screen };
        phone.Setup();
        for (int i = 0; i < 2000; i++)
        {
            phone.Frame();
        }

        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            phone.Frame();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"phone ({screen}): {watch.Elapsed.TotalMicroseconds / frames:F1} us/frame, {bytes / (double)frames:F1} bytes/frame");
    }

    return;
}

if (args.Length > 0 && args[0] == "--alloc")
{
    // Names the types a frame allocates, sampled by the runtime.
    bool typing = args.Length > 1 && args[1] == "typing";
    var b = new FrameBenchmarks { Typing = typing };
    b.Setup();
    using var probe = new AllocationProbe();
    for (int i = 0; i < 200_000; i++)
    {
        b.Frame();
    }

    foreach (var (type, n) in probe.Types.OrderByDescending(p => p.Value))
    {
        Console.WriteLine($"{n,6} {type}");
    }

    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
