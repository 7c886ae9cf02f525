/*
 * Picks one of three ways to run the benchmarks from the first argument: --quick times frames with
 * QuickRun, --alloc counts allocated types with AllocationProbe, and anything else goes to
 * BenchmarkDotNet. The first two return early, so their switches never reach BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Varnicle.Bench;

if (args.Length > 0 && args[0] == "--quick")
{
    // A fast look without BenchmarkDotNet: median time and allocated bytes per frame.
    foreach (bool typing in new[] { false, true })
    {
        // Typing has to be set before Setup, which reads it to start the bubbles; BenchmarkDotNet
        // is not involved here to do either.
        var b = new FrameBenchmarks { Typing = typing };
        b.Setup();
        QuickRun.Report($"busy scene, typing={typing}", b.Size(), b.Frame);
    }

    var school = new SchoolFrameBenchmarks();
    school.Setup();
    QuickRun.Report("school, idle", school.Size(), school.Frame);

    foreach (string screen in new[] { "locked", "apps", "contacts", "badges" })
    {
        var phone = new PhoneFrameBenchmarks { Screen = screen };
        phone.Setup();
        QuickRun.Report($"school, phone on its {screen} screen", phone.Size(), phone.Frame);
    }

    return;
}

if (args.Length > 0 && args[0] == "--alloc")
{
    // Names the types a frame allocates, sampled by the runtime.
    bool typing = args.Length > 1 && args[1] == "typing";
    var b = new FrameBenchmarks { Typing = typing };
    b.Setup();
    // Created after Setup so that building the scene is not counted.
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
