using BenchmarkDotNet.Attributes;

namespace Varnicle.Bench;

/// <summary>
/// One headless frame of the whole school as the game ships it: every area of the map with its
/// tiles, walls and furniture, the six classmates with their mood markers and idle looks, the main
/// panel with the meter and the backpack panel, with the player standing still after "Play".
/// </summary>
[MemoryDiagnoser]
public class SchoolFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Scene scene = null!;
    private InputState input = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        scene = SchoolAtPlay.Open(host);

        // Let the start steps, the mood loading and the first lines settle.
        host.StepSeconds(5);
        input = host.Services.Input;
    }

    [Benchmark]
    public void Frame()
    {
        input.BeginFrame();
        scene.RunFrame(1f / 60f);
    }

    /// <summary>Objects and components in the scene, for the report.</summary>
    public (int Objects, int Components) Size() => SceneSize.Of(scene);
}
