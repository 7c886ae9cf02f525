using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The pieces of a code or gap question's hint, on the task screen and on the phone's locked screen alike:
/// the "HintButton" (F1, not a letter: a letter would be typed into the code field) and the "HintText" it
/// fills. Both are hidden until a question with a hint opens; <see cref="Tasks.TaskHint"/> runs them.
/// </summary>
public static class HintPrefab
{
    public const string ButtonName = "HintButton";
    public const string TextName = "HintText";

    /// <summary>The blue Hint button with its F1 tag, the caption clear of the tag.</summary>
    public static SceneObject Button(Scene s, ContentLibrary content, SceneObject panel, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color captionColor, Action onClick)
    {
        var button = SchoolUi.KeyButton(s, panel, ButtonName, content.Picture("button_normal"), anchor, position, size, Key.F1, "F1", onClick);
        SchoolUi.Caption(s, button, "Hint", fontSize, captionColor);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>The hint's line on the panel's own paper, hidden until the button is pressed.</summary>
    public static Text Text(Scene s, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment)
    {
        var hint = SchoolUi.Label(s, parent, TextName, "", anchor, position, size, fontSize, color, alignment);
        hint.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The hint on a card of the task screen's paper, in its ink (for a dark screen such as the phone's), hidden
    /// until the button is pressed: the card covers what lies under it while it shows.
    /// </summary>
    public static Text Card(Scene s, ContentLibrary content, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var card = SchoolUi.Panel(s, parent, TextName, content, "panel", anchor, position, size);
        var hint = SchoolUi.Label(s, card, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 6), fontSize, SchoolUi.Ink);
        card.SetActive(false);
        return hint;
    }
}
