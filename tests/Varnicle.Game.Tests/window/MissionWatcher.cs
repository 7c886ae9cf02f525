namespace Varnicle.Game.Tests.Window;

/// <summary>
/// Watches a help request in the running school from inside its frame loop and copies what a
/// window test asks about (the player's place, the panels, a classmate's bubble, where an answer
/// button is on screen) where the test's thread reads it; ends the run when told.
/// </summary>
public sealed class MissionWatcher : Component
{
    private readonly Lock gate = new();
    private Snapshot now = new(0, 0, false, true, "", "", false, default, Color.White);

    /// <summary>The classmate whose bubble and zone are watched.</summary>
    public string classmateName = "";

    /// <summary>The answer button whose screen point and tint are watched.</summary>
    public string answerPath = "";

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

    protected override void Update()
    {
        var player = Scene.Find("Player");
        var interaction = player?.GetComponent<PlayerInteraction>();
        var bubble = Scene.FindPath("School/Classmates/" + classmateName + "/ChatBubble");
        var text = bubble?.Find("Text")?.GetComponent<Text>();
        var answer = Scene.FindPath(answerPath);
        var snapshot = new Snapshot(
            player?.Position.X ?? 0,
            player?.Position.Y ?? 0,
            Scene.Find(BackpackPanelPrefab.CanvasName)?.ActiveInHierarchy ?? false,
            Scene.Find(IntroductionPrefab.CanvasName)?.ActiveInHierarchy ?? false,
            interaction?.classmate?.Name ?? "",
            bubble is { ActiveInHierarchy: true } && text is not null && TypedOut(bubble) ? text.PlainText : "",
            answer is not null && Scene.Ui.IsShown(answer),
            answer is null ? default : Scene.Ui.ScreenPointOf(answer),
            answer?.GetComponent<Image>()?.Color ?? Color.White);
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

    /// <summary>One frame's view: the classmate's bubble text once it is typed out ("" before, or while hidden).</summary>
    public sealed record Snapshot(float X, float Y, bool BackpackOpen, bool IntroShown, string Classmate, string ClassmateSays, bool AnswerShown, System.Numerics.Vector2 AnswerAt, Color AnswerTint);
}
