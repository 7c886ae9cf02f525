using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>Builds a labelled text field of a menu form: the label on the left, the writing box with its hint on the right.</summary>
public static class MenuFieldPrefab
{
    public const float RowHeight = 34f;
    public const float LabelWidth = 100f;

    /// <summary>The longest name the game server takes.</summary>
    public const int NameLimit = 24;

    public const int EmailLimit = 40;

    public const int PasswordLimit = 40;

    /// <summary>The field on row <paramref name="top"/> (distance from the panel's top), spanning the panel's width less its margins.</summary>
    public static InputField Build(Scene s, SceneObject panel, ContentLibrary content, string name, string label, string hint, float top, float panelWidth, Color hintColor, int characterLimit, bool password = false)
    {
        const float margin = 28f;
        MenuTextPrefab.Build(s, panel, name + "Label", label, new Vector2(margin, top), new Vector2(LabelWidth, RowHeight), 16f, MenuTextPrefab.Ink, bold: true);
        float width = panelWidth - (margin * 2) - LabelWidth;
        var o = s.CreateObject(name, panel);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(margin + LabelWidth, -top), new Vector2(width, RowHeight));
        var box = o.AddComponent<Image>();
        box.Sprite = content.Picture("text_field");
        box.Type = ImageType.Sliced;
        var field = o.AddComponent<InputField>();
        
        // Single-line fields do not scroll, so a field takes no more than its box shows.
        field.CharacterLimit = characterLimit;
        if (password)
        {
            field.ContentType = InputContentType.Password;
        }

        var placeholder = MenuTextPrefab.Fill(s, o, "Placeholder", hint, 15f, hintColor, TextAlignment.Left, inset: 10f);
        var text = MenuTextPrefab.Fill(s, o, "Text", "", 16f, MenuTextPrefab.Ink, TextAlignment.Left, inset: 10f);
        field.Placeholder = placeholder;
        field.TextComponent = text;
        return field;
    }
}
