using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>The school panels' small pieces: labels, panels and buttons that show their key.</summary>
public static class SchoolUi
{
    public static readonly Color Ink = Color.FromBytes(0x2a, 0x1d, 0x2b);
    public static readonly Color Light = Color.FromBytes(0xfc, 0xf4, 0xdc);

    /// <summary>A caption on a blue button: white, the one light colour that reads at 4.5:1 on its blue.</summary>
    public static readonly Color OnButton = Color.White;

    /// <summary>A text label in a fixed box at an anchor point.</summary>
    public static Text Label(Scene s, SceneObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        return SceneKit.Label(o, content, fontSize, color, alignment);
    }

    /// <summary>A framed panel (nine-slice) at an anchor point.</summary>
    public static SceneObject Panel(Scene s, SceneObject parent, string name, ContentLibrary content, string picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneKit.UiImage(s, parent, name, content.Picture(picture), anchor, position, size);
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// A button with a picture, pressed by a click or by its key; the key's name is shown in a
    /// small tag at the button's lower right corner.
    /// </summary>
    public static Button KeyButton(Scene s, SceneObject parent, string name, Sprite picture, Vector2 anchor, Vector2 position, Vector2 size, Key key, string keyName, Action onClick)
    {
        var o = SceneKit.UiImage(s, parent, name, picture, anchor, position, size);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
        o.AddComponent<KeyShortcut>().key = key;
        KeyTag(s, o, keyName);
        return button;
    }

    /// <summary>How far the key tag hangs out over a button's right and bottom edges.</summary>
    private const float TagOverhang = 5;

    /// <summary>The key tag's width for a key's name.</summary>
    private static float TagWidth(string keyName) => 10 + (keyName.Length * 9);

    /// <summary>The key tag in a button's lower right corner.</summary>
    public static Text KeyTag(Scene s, SceneObject button, string keyName)
    {
        float w = TagWidth(keyName);
        var tag = s.CreateObject("Key", button);
        tag.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(TagOverhang, -TagOverhang), new Vector2(w, 19));
        var back = tag.AddComponent<Image>();
        back.Color = Ink;
        back.RaycastTarget = false;
        var label = Label(s, tag, "Text", keyName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, 19), 14, Light);
        label.Bold = true;
        return label;
    }

    /// <summary>
    /// A button's bold caption ("Text"), centred in the room the key tag leaves: from the button's
    /// left edge to a little before the tag, so the tag never lies over its letters.
    /// </summary>
    public static Text Caption(Scene s, Button button, string content, float fontSize, Color color)
    {
        var o = button.GameObject;
        var size = o.GetComponent<RectTransform>()!.SizeDelta;
        string keyName = o.Find("Key")?.Find("Text")?.GetComponent<Text>()?.Content ?? "";
        float left = (-size.X / 2) + 4;
        float right = keyName.Length > 0 ? (size.X / 2) + TagOverhang - TagWidth(keyName) - 2 : (size.X / 2) - 4;
        var caption = Label(s, o, "Text", content, new Vector2(0.5f, 0.5f), new Vector2((left + right) / 2, 2), new Vector2(right - left, size.Y - 10), fontSize, color);
        caption.Bold = true;
        return caption;
    }
}
