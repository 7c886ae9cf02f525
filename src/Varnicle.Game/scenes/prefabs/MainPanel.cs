namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>What the main panel's builder hands back for wiring.</summary>
public sealed record MainPanel(
    SceneObject Canvas,
    Button AButton,
    Button BButton,
    Button Backpack,
    Text ItemCount,
    Button Phone,
    Button Sound,
    Button Menu,
    Text MissionText,
    Button EndMission,
    Image Meter,
    Text MeterText);
