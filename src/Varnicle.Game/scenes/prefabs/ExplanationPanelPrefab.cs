using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the explanation panel: a canvas of its own above the task screen, holding one dark box across
/// the top of the screen with the explanation's text; only the box catches the pointer, so play below
/// goes on.
/// </summary>
public static class ExplanationPanelPrefab
{
    public const string CanvasName = "ExplanationCanvas";

    /// <summary>The box's size in canvas units: above the task screen's panel, a third of the height at most.</summary>
    public static readonly Vector2 BoxSize = new(960, 104);

    private const float FontSize = 19f;

    public static ExplanationPanel Build(Scene s, ContentLibrary content)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 30);
        var box = SceneKit.UiImage(s, canvas, "Explanation", content.Picture("panel_dark"), new Vector2(0.5f, 1), new Vector2(0, -6 - (BoxSize.Y / 2)), BoxSize);
        var label = s.CreateObject("Text", box);
        label.AddComponent<RectTransform>().Stretch(18, 10, 18, 10);
        var text = label.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Color = TaskScreenPrefab.TextOnDark;
        text.VerticalAlignment = VerticalAlignment.Middle;

        var panel = box.AddComponent<ExplanationPanel>();
        panel.canvas = canvas.GetComponent<Canvas>();
        panel.text = text;
        return panel;
    }
}
