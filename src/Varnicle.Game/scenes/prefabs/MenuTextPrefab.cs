using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>Builds the menu's labels: a line of text in a box placed from the top of its panel.</summary>
public static class MenuTextPrefab
{
    public static readonly Color Ink = Color.FromBytes(0x2a, 0x1d, 0x2b);
    public static readonly Color Muted = Color.FromBytes(0x55, 0x50, 0x5e);
    public static readonly Color OnDark = Color.FromBytes(0xfc, 0xf4, 0xdc);

    /// <summary>A label whose box's top-left corner sits <paramref name="topLeft"/> from the parent's top-left corner.</summary>
    public static Text Build(Scene s, SceneObject parent, string name, string content, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Left, bool bold = false)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(topLeft.X, -topLeft.Y), size);
        var text = SceneKit.Label(o, content, fontSize, color, alignment);
        text.Bold = bold;
        return text;
    }

    /// <summary>A label that fills its parent (a button's caption, a field's text).</summary>
    public static Text Fill(Scene s, SceneObject parent, string name, string content, float fontSize, Color color, TextAlignment alignment, float inset = 0)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(inset, 0, inset, 0);
        return SceneKit.Label(o, content, fontSize, color, alignment);
    }
}
