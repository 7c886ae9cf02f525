using System.Numerics;
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Facilities;

/// <summary>What a student does at the school computer, and what its screen shows.</summary>
internal sealed class ComputerSteps(MissionStory story)
{
    public const string Desktop = ComputerScreenPrefab.CanvasName + "/Monitor/Desktop";
    public const string Message = Desktop + "/WindowMessage";

    private HeadlessHost Host => story.Host;

    public PCAreaInteraction Pc => Host.Get("School/PcArea").GetComponent<PCAreaInteraction>()!;

    public bool ScreenShown => Host.IsShown(ComputerScreenPrefab.CanvasName + "/Monitor");

    public string MessageShown => Host.IsShown(Message) ? Host.TextOf(Message + "/Text") : "";

    public bool FilesUsable => Host.IsShown(Desktop + "/FilesButton") && Host.Get(Desktop + "/FilesButton").GetComponent<Button>()!.Interactable;

    /// <summary>The main panel's controls on screen, by name.</summary>
    public List<string> MainPanelShown() =>
        [.. Host.Get(MainPanelPrefab.CanvasName).Children.Where(c => Host.IsShown(MainPanelPrefab.CanvasName + "/" + c.Name)).Select(c => c.Name)];

    /// <summary>Stands below the computer's zone and walks up into it.</summary>
    public void Arrive()
    {
        var zone = Pc.GameObject.GetComponent<Collider2D>()!;
        var player = story.Rig.Player.GetComponent<Collider2D>()!;
        story.Rig.Movement.pausePlayer = false;
        story.PlaceAt(new Vector2(zone.Center.X, zone.Bounds.MinY - 0.6f));
        Host.Hold(Key.Up);
        Assert.True(Host.StepUntil(() => player.Bounds.Overlaps(zone.Bounds), 3), "the player reached the computer");
        Host.ReleaseAllKeys();
        Host.Step();
    }

    /// <summary>Walks back down out of the computer's zone.</summary>
    public void Leave()
    {
        story.Rig.Movement.pausePlayer = false;
        var zone = Pc.GameObject.GetComponent<Collider2D>()!;
        story.PlaceAt(new Vector2(zone.Center.X, zone.Bounds.MinY - 1.2f));
    }

    /// <summary>Opens the backpack with I and, once its buttons are up, uses the USB stick with its number.</summary>
    public void UseUsb()
    {
        Host.Step();
        Host.Press(Key.I);
        Host.Step();
        Host.Press(Key.Digit1 + Array.FindIndex(SchoolScene.Catalogue, c => c.Name == BackpackManager.UsbItem));
    }

    public void ClickFiles() => Host.Click(Desktop + "/FilesButton");

    public void ClickDelete() => Host.Click(Desktop + "/DeleteFile/DeleteButton");
}
