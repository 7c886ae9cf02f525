using System.Numerics;
using System.Text.RegularExpressions;

namespace Varnicle.Game.Tests;

/// <summary>
/// The whole "School" scene of the shipped map on the headless host, with handles on the parts a
/// story looks at, and a few moves a player makes (stand at a place, open the backpack, use "Play").
/// </summary>
internal sealed class SchoolRig
{
    private SchoolRig(HeadlessHost host)
    {
        Host = host;
        Player = host.Get("Player");
        Interaction = Player.GetComponent<PlayerInteraction>()!;
        Items = Player.GetComponent<ItemsInAreas>()!;
        Meter = Player.GetComponent<PlayerObjectDistance>()!;
        Movement = Player.GetComponent<PlayerMovement>()!;
        Backpack = host.Get("BackpackManager").GetComponent<BackpackManager>()!;
    }

    public HeadlessHost Host { get; }

    public SceneObject Player { get; }

    public PlayerInteraction Interaction { get; }

    public ItemsInAreas Items { get; }

    public PlayerObjectDistance Meter { get; }

    public PlayerMovement Movement { get; }

    public BackpackManager Backpack { get; }

    public ScriptedFormClient Server => (ScriptedFormClient)Host.Http;

    /// <summary>The school with scripted server replies and, unless given, a random source that never shuffles.</summary>
    public static SchoolRig Start(IRandomSource? random = null, IFormClient? http = null, string? serverAddress = null, string player = "ada", int width = 1280, int height = 720, ITextMeasurer? measurer = null)
    {
        var host = new HeadlessHost(width, height, http: http, random: random ?? new ScriptedRandom(0), serverAddress: serverAddress ?? HeadlessHost.DefaultServerAddress, measurer: measurer);
        host.Services.Preferences.SetString(GameServerClient.UsernameKey, player);
        GameScenes.Register(host.Manager, GameFixture.Content(host));
        host.Load(SceneNames.School);
        host.Step();
        return new SchoolRig(host);
    }

    /// <summary>Loads the school again on the same host (a new visit), with handles on the new scene.</summary>
    public SchoolRig Visit()
    {
        Host.Load(SceneNames.School);
        Host.Step();
        return new SchoolRig(Host);
    }

    public SceneObject Spot(string name) => Host.Get("School/SearchSpots/" + name);

    public SceneObject Door(string name) => Host.Get("School/" + name);

    public ClassmateActions Classmate(string name) => Host.Get("School/Classmates/" + name).GetComponent<ClassmateActions>()!;

    /// <summary>The name of the area whose camera is on.</summary>
    public string ActiveArea => Camera.Main(Host.Scene)!.GameObject.Name["Camera_".Length..];

    /// <summary>
    /// Walks with the arrow keys to a door, lined up with it first, then straight at it, until the
    /// camera of another area is on. True when that happened within the time.
    /// </summary>
    public bool WalkThrough(SceneObject door, double maxSeconds = 15)
    {
        string before = ActiveArea;
        var zone = door.GetComponent<Collider2D>()!;
        bool Lined() => Math.Abs(zone.Center.X - Player.Position.X) < 0.06f;
        int frames = (int)(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames && !Lined(); i++)
        {
            Host.Hold(zone.Center.X > Player.Position.X ? Key.Right : Key.Left);
            Host.Step();
            Host.ReleaseAllKeys();
        }

        var toward = zone.Center.Y > Player.Position.Y ? Key.Up : Key.Down;
        for (int i = 0; i < frames && ActiveArea == before; i++)
        {
            Host.Hold(toward);
            Host.Step();
        }

        Host.ReleaseAllKeys();
        Host.Step();
        return ActiveArea != before;
    }

    /// <summary>Places the player's feet at a point at once (as a door does).</summary>
    public void PlaceAt(Vector2 feet)
    {
        Player.GetComponent<Rigidbody2D>()!.Position = feet;

        // Two frames, so that a physics step (every 0.02 s) has seen the new place.
        Host.Step(2);
    }

    /// <summary>Places the player just in front of (below) a hiding place, inside its zone.</summary>
    public void StandAt(SceneObject spot) => PlaceAt(spot.Position2D - new Vector2(0, 0.65f));

    /// <summary>Opens the backpack with its key and uses "Play" with its number key.</summary>
    public void UsePlay()
    {
        Host.Press(Key.I);
        Host.Press(Key.Digit1 + Array.FindIndex(SchoolScene.Catalogue, c => c.Name == BackpackManager.PlayItem));
    }

    /// <summary>The item names whose buttons the backpack panel shows, in order.</summary>
    public List<string> ShownItems()
    {
        var shown = new List<string>();
        for (int i = 0; i < SchoolScene.Catalogue.Length; i++)
        {
            if (Host.IsShown($"BackpackCanvas/Panel/Item{i}"))
            {
                shown.Add(SchoolScene.Catalogue[i].Name);
            }
        }

        return shown;
    }

    /// <summary>The player's speech bubble's text while it is shown, else "".</summary>
    public string PlayerLine() => LineOf("Player");

    /// <summary>The whole line a character's shown bubble holds (also the part still being typed), else "".</summary>
    public string LineOf(string character)
    {
        var bubble = Host.Scene.FindPath(character + "/ChatBubble") ?? Host.Get("School/Classmates/" + character + "/ChatBubble");
        return bubble.ActiveInHierarchy ? Regex.Replace(bubble.Find("Text")!.GetComponent<Text>()!.Content, "<[^>]*>", "") : "";
    }
}
