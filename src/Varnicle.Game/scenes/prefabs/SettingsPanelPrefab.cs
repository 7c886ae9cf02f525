using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the settings: a canvas "SettingsCanvas" above every other, holding "Shade" (dims and
/// blocks what is behind) and the panel "Settings" with its heading, the buttons "TextSize",
/// "ReadingSpeed", "SoundVolume", "FullScreen" and "ReducedMotion" (each with its number key shown in
/// "Key") and "Back". The panel starts closed; the canvas's <see cref="SettingsPanel"/> opens it.
/// With <paramref name="withRing"/> the canvas draws its own ring round the keyboard's control.
/// </summary>
public static class SettingsPanelPrefab
{
    public const string CanvasName = "SettingsCanvas";
    public static readonly Vector2 Size = new(440, 340);

    private const float RowHeight = 40f;
    private const float RowGap = 6f;

    public static SettingsPanel Build(Scene s, ContentLibrary content, bool withRing)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 50);
        var settings = canvas.AddComponent<SettingsPanel>();

        var panel = s.CreateObject("Panel", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        var shade = s.CreateObject("Shade", panel);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>().Color = Color.FromBytes(0x1c, 0x18, 0x24, 0xa0);

        var board = SceneKit.UiImage(s, panel, "Settings", content.Picture("panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        MenuTextPrefab.Build(s, board, "Heading", "Settings", new Vector2(0, 14), new Vector2(Size.X, 30), 22f, MenuTextPrefab.Ink, TextAlignment.Center, bold: true);

        float top = 52;
        Text Row(string name, string key, Action onClick)
        {
            var button = MenuButtonPrefab.Build(s, board, content, name, "", new Vector2(30, top), new Vector2(Size.X - 60, RowHeight), onClick);
            top += RowHeight + RowGap;
            var caption = button.GameObject.Find("Text")!.GetComponent<Text>()!;
            caption.GetComponent<RectTransform>()!.Stretch(76, 0, 12, 0);
            caption.Alignment = TextAlignment.Left;
            var tag = MenuTextPrefab.Build(s, button.GameObject, "Key", key, new Vector2(8, 0), new Vector2(60, RowHeight), 15f, SchoolUi.OnButton, TextAlignment.Center);
            tag.Bold = true;
            tag.VerticalAlignment = VerticalAlignment.Middle;
            return caption;
        }

        settings.textSizeLabel = Row("TextSize", "1", settings.NextTextSize);
        settings.readingSpeedLabel = Row("ReadingSpeed", "2", settings.NextReadingSpeed);
        settings.soundVolumeLabel = Row("SoundVolume", "3", settings.NextSoundVolume);
        settings.fullScreenLabel = Row("FullScreen", "4", settings.SwitchFullScreen);
        settings.reducedMotionLabel = Row("ReducedMotion", "5", settings.SwitchReducedMotion);
        settings.first = board.Find("TextSize");

        var back = MenuButtonPrefab.Build(s, board, content, "Back", "Back", new Vector2((Size.X - 200) / 2, top + 2), new Vector2(200, 40), settings.Close);
        var backCaption = back.GameObject.Find("Text")!.GetComponent<RectTransform>()!;
        backCaption.Stretch(40, 0, 12, 0);
        var backKey = MenuTextPrefab.Build(s, back.GameObject, "Key", "Esc", new Vector2(8, 0), new Vector2(40, 40), 15f, SchoolUi.OnButton, TextAlignment.Center);
        backKey.Bold = true;
        backKey.VerticalAlignment = VerticalAlignment.Middle;

        if (withRing)
        {
            SceneKit.FocusRing(s, canvas, content.Picture("focus_ring"));
        }

        settings.panel = panel;
        panel.SetActive(false);
        return settings;
    }
}
