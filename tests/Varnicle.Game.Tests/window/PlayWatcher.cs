using System.Collections.Concurrent;
using System.Numerics;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// Watches the running school from inside its frame loop for a window test: the mission state, the
/// typed-out bubbles of the classmates, whether watched objects are on screen and where. A test can
/// also hand it a step to run on the game's own thread (placing the player, as a door would).
/// </summary>
public sealed class PlayWatcher : Component
{
    private readonly Lock gate = new();
    private readonly ConcurrentQueue<Action<Scene>> steps = new();
    private Snapshot now = new(0, 0, 0, 0, false, false, new Dictionary<string, string>(), new Dictionary<string, bool>(), new Dictionary<string, Vector2>());

    /// <summary>The UI or world objects whose visibility and screen point are watched, by path.</summary>
    public List<string> watched = [];

    public volatile bool Finish;

    public Snapshot Now
    {
        get
        {
            lock (gate)
            {
                return now;
            }
        }
    }

    /// <summary>Runs a step on the game's thread in the next frame.</summary>
    public void Do(Action<Scene> step) => steps.Enqueue(step);

    protected override void Update()
    {
        while (steps.TryDequeue(out var step))
        {
            step(Scene);
        }

        var player = Scene.Find("Player");
        var interaction = player?.GetComponent<PlayerInteraction>();
        var says = new Dictionary<string, string>();
        foreach (var classmate in Scene.FindPath("School/Classmates")?.Children ?? [])
        {
            var bubble = classmate.Find("ChatBubble");
            if (bubble is { ActiveInHierarchy: true } && bubble.Find("Text")?.GetComponent<Text>() is { } text && TypedOut(bubble))
            {
                says[classmate.Name] = text.PlainText;
            }
        }

        var shown = new Dictionary<string, bool>();
        var at = new Dictionary<string, Vector2>();
        foreach (var path in watched)
        {
            var o = Scene.FindPath(path);
            shown[path] = o is not null && Scene.Ui.IsShown(o) && (o.GetComponent<Button>() is not { } b || b.Interactable);
            at[path] = o?.GetComponent<RectTransform>() is not null ? Scene.Ui.ScreenPointOf(o) : default;
        }

        var snapshot = new Snapshot(
            player?.Position.X ?? 0,
            player?.Position.Y ?? 0,
            interaction?.mission ?? 0,
            interaction?.mainMission ?? 0,
            Scene.Find(IntroductionPrefab.CanvasName)?.ActiveInHierarchy ?? false,
            Scene.Find(BackpackPanelPrefab.CanvasName)?.ActiveInHierarchy ?? false,
            says,
            shown,
            at);
        lock (gate)
        {
            now = snapshot;
        }

        if (Finish)
        {
            Scene.Manager?.Quit();
        }
    }

    private static bool TypedOut(SceneObject bubble) =>
        bubble.GetComponent<ChatBubble>()?.textWriter is not { } typing || typing.characterIndex >= typing.textToWrite.Length;

    /// <summary>One frame's view; a watched button counts as shown only while it can be used.</summary>
    public sealed record Snapshot(float X, float Y, int Mission, int MainMission, bool IntroShown, bool BackpackOpen, IReadOnlyDictionary<string, string> Says, IReadOnlyDictionary<string, bool> Shown, IReadOnlyDictionary<string, Vector2> At)
    {
        public string Of(string classmate) => Says.GetValueOrDefault(classmate, "");

        public bool IsShown(string path) => Shown.GetValueOrDefault(path);

        public override string ToString() =>
            $"at ({X:F1}, {Y:F1}), mission {Mission}/{MainMission}, says [{string.Join("; ", Says.Select(s => s.Key + ": " + s.Value))}], shown [{string.Join(", ", Shown.Where(s => s.Value).Select(s => s.Key))}]";
    }
}
