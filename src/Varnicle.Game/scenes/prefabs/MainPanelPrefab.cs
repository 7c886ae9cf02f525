using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The main panel ("MainCanvas"): the arrow pad, A and B, the backpack with its item counter, the
/// phone, the sound switch, the menu button, the mission label with the end-mission button, and
/// the proximity meter. Every button shows its key and is wired to the player's handlers.
/// </summary>
public static class MainPanelPrefab
{
    public const string BackpackName = "Backpack";
    public const string PhoneName = "Phone";
    public const string CanvasName = "MainCanvas";

    /// <summary>The height of the top row (Menu, the mission label, the icons), in canvas units down from the top edge.</summary>
    public const float TopBarHeight = 76f;

    public static MainPanel Build(Scene s, ContentLibrary content, PlayerInteraction player, PlayerMovement movement, Action? openSettings = null)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 0);
        var panel = canvas.AddComponent<MainPanel>();
        movement.Wire(panel, ArrowPadPrefab.Build(s, canvas, content));

        var right = new Vector2(1, 0);
        SchoolUi.KeyButton(s, canvas, "AButton", content.Picture("button_a"), right, new Vector2(-150, 74), new Vector2(76, 76), Key.A, "A", player.PressedButtonA);
        SchoolUi.KeyButton(s, canvas, "BButton", content.Picture("button_b"), right, new Vector2(-60, 128), new Vector2(76, 76), Key.B, "B", player.PressedButtonB);

        var top = new Vector2(1, 1);
        var backpack = IconButton(s, content, canvas, BackpackName, "icon_backpack", top, new Vector2(-46, -46), Key.I, "I", player.PressedBackpackButton);
        var count = SchoolUi.Label(s, backpack.GameObject, "Count", "1", new Vector2(0, 1), new Vector2(13, -13), new Vector2(22, 22), 16, SchoolUi.Ink);
        count.Bold = true;
        var phone = IconButton(s, content, canvas, PhoneName, "icon_phone", top, new Vector2(-116, -46), Key.P, "P", player.PressedPhoneButton);
        var sound = IconButton(s, content, canvas, "Sound", "icon_sound_on", top, new Vector2(-186, -46), Key.M, "M", player.VolumeHandler);

        var menu = SchoolUi.KeyButton(s, canvas, "Menu", content.Picture("button_normal"), new Vector2(0, 1), new Vector2(66, -36), new Vector2(104, 44), Key.Q, "Q", player.BackToMenu);
        SchoolUi.Caption(s, menu, "Menu", 18, SchoolUi.OnButton);
        if (openSettings is not null)
        {
            var settings = SchoolUi.KeyButton(s, canvas, "SettingsButton", content.Picture("button_normal"), new Vector2(0, 1), new Vector2(66, -86), new Vector2(104, 44), Key.O, "O", openSettings);
            SchoolUi.Caption(s, settings, "Settings", 16, SchoolUi.OnButton);
        }

        var mission = s.CreateObject("MissionText", canvas);
        
        // The label sits between the Menu button and the icons at the narrowest canvas (812 wide).
        mission.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-20, -14), new Vector2(380, 44));
        var missionBack = mission.AddComponent<Image>();
        missionBack.Sprite = content.Picture("panel_dark");
        missionBack.Type = ImageType.Sliced;
        missionBack.RaycastTarget = false;
        var missionText = mission.AddComponent<Text>();
        missionText.FontSize = 16;
        missionText.Color = SchoolUi.Light;
        missionText.Alignment = TextAlignment.Center;
        missionText.VerticalAlignment = VerticalAlignment.Middle;

        // Under the icons, clear of the label at every width.
        var end = SchoolUi.KeyButton(s, canvas, "EndMission", content.Picture("button_normal"), top, new Vector2(-71, -110), new Vector2(110, 44), Key.X, "X", player.EndMission_Button);
        SchoolUi.Caption(s, end, "Give up", 16, SchoolUi.OnButton);

        var meterBox = SchoolUi.Panel(s, canvas, "ProximityMeter", content, "panel", new Vector2(0, 1), new Vector2(66, openSettings is null ? -86 : -136), new Vector2(104, 44));
        var lamp = SceneKit.UiImage(s, meterBox, "Lamp", content.Picture("meter_red"), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(30, 30));
        lamp.GetComponent<Image>()!.RaycastTarget = false;
        var meterText = SchoolUi.Label(s, meterBox, "Text", PlayerObjectDistance.RedText, new Vector2(0, 0.5f), new Vector2(70, 1), new Vector2(56, 30), 17, SchoolUi.Ink, TextAlignment.Left);
        meterText.Bold = true;

        panel.Wire(backpack.GameObject, phone, sound.GameObject.Find("Icon")!, count, missionText, end.GameObject, lamp.GetComponent<Image>()!, meterText);
        return panel;
    }

    private static Button IconButton(Scene s, ContentLibrary content, SceneObject canvas, string name, string icon, Vector2 anchor, Vector2 position, Key key, string keyName, Action onClick)
    {
        var button = SchoolUi.KeyButton(s, canvas, name, content.Picture("button_normal"), anchor, position, new Vector2(60, 60), key, keyName, onClick);
        var picture = SceneKit.UiImage(s, button.GameObject, "Icon", content.Picture(icon), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(36, 36));
        picture.GetComponent<Image>()!.RaycastTarget = false;

        // The key tag is drawn over the icon.
        var tag = button.GameObject.Find("Key")!;
        tag.SetParent(button.GameObject);
        return button;
    }
}
