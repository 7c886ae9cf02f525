using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>Builds a menu button: the blue pixel-art button with its caption, raised under the pointer or the keyboard, sunk while pressed.</summary>
public static class MenuButtonPrefab
{
    /// <summary>A button whose box's top-left corner sits <paramref name="topLeft"/> from the parent's top-left corner.</summary>
    public static Button Build(Scene s, SceneObject parent, ContentLibrary content, string name, string caption, Vector2 topLeft, Vector2 size, Action onClick)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(topLeft.X, -topLeft.Y), size);
        var image = o.AddComponent<Image>();
        image.Sprite = content.Picture("button_normal");
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();

        // The picture itself shows the state; the tint stays neutral.
        button.Colors = ButtonColors.Default with { Highlighted = Color.White, Pressed = Color.White };
        button.OnClick.AddListener(onClick);
        var label = MenuTextPrefab.Fill(s, o, "Text", caption, 17f, SchoolUi.OnButton, TextAlignment.Center);
        label.Bold = true;

        o.AddComponent<ButtonLook>().Wire(button, image, label.GameObject, image.Sprite!, content.Picture("button_hover"), content.Picture("button_pressed"));
        return button;
    }
}
