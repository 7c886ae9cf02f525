using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Varnicle.Bench;

/// <summary>
/// One headless frame of a busy scene of fixed size (see <see cref="BusyScene"/>): 500 tile sprites, 100 trigger zones, 20 speech bubbles,
/// the walking player and a full UI canvas. "Idle" is a frame where nothing types or changes;
/// "Typing" keeps all twenty bubbles typing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;
    private Scene scene = null!;
    private InputState input = null!;
    private readonly List<ChatBubble> bubbles = [];

    [Params(false, true)]
    public bool Typing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var content = new ContentLibrary(ContentLibrary.DefaultRoot, host.Log);
        scene = host.Load("Bench", s => BusyScene.Build(s, content, bubbles));
        input = host.Services.Input;

        // Let every start step and the bubbles' first texts settle.
        host.StepSeconds(5);
        if (Typing)
        {
            foreach (var b in bubbles)
            {
                b.Setup(BusyScene.Line);
            }
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (Typing)
        {
            // Keep the bubbles typing: a finished one starts its line again.
            foreach (var b in bubbles)
            {
                if (!b.textWriter!.IsActive())
                {
                    b.Setup(BusyScene.Line);
                }
            }
        }

        input.BeginFrame();
        scene.RunFrame(1f / 60f);
    }

    /// <summary>Objects and components in the scene, for the report.</summary>
    public (int Objects, int Components) Size() => SceneSize.Of(scene);
}
