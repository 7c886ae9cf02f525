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

    /// <summary>The key tag in a button's lower right corner.</summary>
    public static Text KeyTag(Scene s, SceneObject button, string keyName)
    {
        float w = 10 + (keyName.Length * 9);
        var tag = s.CreateObject("Key", button);
        tag.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(5, -5), new Vector2(w, 19));
        var back = tag.AddComponent<Image>();
        back.Color = Ink;
        back.RaycastTarget = false;
        var label = Label(s, tag, "Text", keyName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, 19), 14, Light);
        label.Bold = true;
        return label;
    }
}
