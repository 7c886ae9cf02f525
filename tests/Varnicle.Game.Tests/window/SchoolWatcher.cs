using System.Diagnostics;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// Watches the running school from inside its frame loop and copies what a window test asks
/// about (the player's place, the area on camera, the panels, whether the game stopped the player)
/// where the test's thread reads it;
/// also counts frames per area, and ends the run when told.
/// </summary>
public sealed class SchoolWatcher : Component
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, (int Frames, double Seconds)> perArea = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;
    private float x;
    private float y;
    private string area = "";
    private bool backpackOpen;
    private bool introShown = true;
    private bool stopped;
    private readonly List<string> areasSeen = [];

    public volatile bool Finish;

    public (float X, float Y, string Area, bool BackpackOpen, bool IntroShown, bool Stopped) Now
    {
        get
        {
            lock (gate)
            {
                return (x, y, area, backpackOpen, introShown, stopped);
            }
        }
    }

    public List<string> AreasSeen
    {
        get
        {
            lock (gate)
            {
                return [.. areasSeen];
            }
        }
    }

    /// <summary>Frames per second drawn in each area, over the time spent there.</summary>
    public Dictionary<string, double> FramesPerSecond
    {
        get
        {
            lock (gate)
            {
                return perArea.Where(a => a.Value.Seconds > 0.5).ToDictionary(a => a.Key, a => a.Value.Frames / a.Value.Seconds);
            }
        }
    }

    protected override void Update()
    {
        var player = Scene.Find("Player");
        string name = Camera.Main(Scene)?.GameObject.Name.Replace("Camera_", "", StringComparison.Ordinal) ?? "";
        double now = clock.Elapsed.TotalSeconds;
        lock (gate)
        {
            if (player is not null)
            {
                (x, y) = (player.Position.X, player.Position.Y);
                stopped = player.GetComponent<PlayerMovement>()?.pausePlayer ?? false;
            }

            if (name != area)
            {
                areasSeen.Add(name);
                area = name;
            }

            var (frames, seconds) = perArea.GetValueOrDefault(name);
            perArea[name] = (frames + 1, seconds + (now - last));
            last = now;
            backpackOpen = Scene.Find(BackpackPanelPrefab.CanvasName)?.ActiveInHierarchy ?? false;
            introShown = Scene.Find(IntroductionPrefab.CanvasName)?.ActiveInHierarchy ?? false;
        }

        if (Finish)
        {
            Scene.Manager?.Quit();
        }
    }
}
