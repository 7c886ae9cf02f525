using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the explanation panel: a canvas of its own above the task screen (laid out like the task
/// screen's, so the two line up at every window shape), holding one dark box with the explanation's
/// text. While the task screen shows, the box lies over its title row, from the panel's left edge to
/// just before the countdown, so the question, the answers, the countdown and the bell stay in view;
/// elsewhere <see cref="ExplanationPanel"/> finds it a band of its own. Only the box catches the
/// pointer, so play goes on.
/// </summary>
public static class ExplanationPanelPrefab
{
    public const string CanvasName = "ExplanationCanvas";

    private const float Top = 4f;
    private const float Height = 86f;
    private const float GapBeforeTimer = 10f;

    // The task screen's countdown box starts 176 units in from the panel's right edge.
    private static readonly float Left = -TaskScreenPrefab.PanelSize.X / 2;
    private static readonly float Right = (TaskScreenPrefab.PanelSize.X / 2) - 176f - GapBeforeTimer;

    /// <summary>The box's size in canvas units.</summary>
    public static Vector2 BoxSize => new(Right - Left, Height);

    /// <summary>The font size of the explanation; four lines fit the box.</summary>
    public const float FontSize = 15f;

    public static ExplanationPanel Build(Scene s, ContentLibrary content, SceneObject taskScreen)
    {
        var canvas = SceneKit.FittedCanvas(s, CanvasName, 30, TaskScreenPrefab.Reference);
        var overTaskScreen = new Vector2((Left + Right) / 2, -Top - (Height / 2));
        var box = SceneKit.UiImage(s, canvas, "Explanation", content.Picture("panel_dark"), new Vector2(0.5f, 1), overTaskScreen, BoxSize);
        var label = s.CreateObject("Text", box);
        label.AddComponent<RectTransform>().Stretch(14, 6, 14, 6);
        var text = label.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Color = TaskScreenPrefab.TextOnDark;
        text.VerticalAlignment = VerticalAlignment.Middle;

        var panel = box.AddComponent<ExplanationPanel>();
        panel.Wire(canvas.GetComponent<Canvas>()!, text, taskScreen);
        panel.overTaskScreen = overTaskScreen;
        panel.taskScreenSize = BoxSize;
        return panel;
    }
}
