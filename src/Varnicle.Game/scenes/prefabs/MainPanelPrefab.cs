namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>The main panel: the game's on-screen controls in the school.</summary>
public static class MainPanelPrefab
{
    public const string BackpackName = "Backpack";
    public const string PhoneName = "Phone";
}
