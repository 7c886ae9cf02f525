/*
 * Puts a lesson window together and returns its canvas, title and body in a LessonPanel, so that
 * the texts, empty at this point, can be filled later. The OK button and its shortcut keys lead to
 * the lesson's PressedOkButton, so the lesson object must exist before Build runs. The opening
 * animation is registered on the canvas but moves the panel, and it is found by the name
 * ClassroomLesson.TransitionClip.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the classroom's lesson panel: the canvas "LessonCanvas" with a panel holding the title
/// "TitleText", the body "LessonText" and the "OkButton"; the panel pops in with its "transition" clip.
/// </summary>
public static class LessonPanelPrefab
{
    public const string CanvasName = "LessonCanvas";

    public static readonly Vector2 PanelSize = new(820, 500);

    public static LessonPanel Build(Scene s, ContentLibrary content, ClassroomLesson lesson)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 10, PanelSize.Y + 40);
        var panel = SceneKit.UiImage(s, canvas, "Panel", content.Picture("panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var animator = canvas.AddComponent<Animator>();
        animator.AddClip(Slide(panel));

        var title = Label(s, panel, "TitleText", 30f);
        title.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(PanelSize.X - 64, 44));
        title.Bold = true;
        title.Alignment = TextAlignment.Center;
        title.VerticalAlignment = VerticalAlignment.Middle;

        var body = Label(s, panel, "LessonText", 18f);
        // The title ends 18 + 44 = 62 units below the top edge and the button reaches 20 + 52 = 72
        // above the bottom edge. The vertical insets 84 and 72 clear both, so change them along
        // with either.
        body.GameObject.GetComponent<RectTransform>()!.Stretch(40, 84, 40, 72);

        var ok = s.CreateObject("OkButton", panel);
        ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(160, 52));
        var image = ok.AddComponent<Image>();
        image.Sprite = content.Picture("button_normal");
        image.Type = ImageType.Sliced;
        ok.AddComponent<Button>().OnClick.AddListener(lesson.PressedOkButton);

        // Read, then on: Return, Space or B (the school's "yes").
        foreach (var key in new[] { Key.Enter, Key.KeypadEnter, Key.Space, Key.B })
        {
            // A KeyShortcut holds a single key, hence one component per key on the same button.
            ok.AddComponent<KeyShortcut>().key = key;
        }

        SchoolUi.KeyTag(s, ok, "B");
        var label = Label(s, ok, "Text", 22f);
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        label.Color = Color.White;
        label.Bold = true;
        label.Content = "OK";
        label.Alignment = TextAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;

        return new LessonPanel(canvas, title, body);
    }

    /// <summary>The panel rises into place from a little below, growing from 90 %.</summary>
    private static AnimationClip Slide(SceneObject panel) => new(ClassroomLesson.TransitionClip, 0.35f, (_, t) =>
    {
        // Ease-out curve, fast at first and slow at the end. At t = 0 the panel is 60 units low at
        // scale 0.9; at t = 0.5 ease is 0.75, giving -15 and 0.975; at t = 1 it rests at zero
        // offset and full size, where Build placed it.
        float ease = 1f - ((1f - t) * (1f - t));
        if (panel.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0, -60f * (1f - ease));
        }

        float scale = 0.9f + (0.1f * ease);
        panel.LocalScale = new Vector2(scale, scale);
    });

    /// <summary>
    /// Adds the RectTransform without placing it, so each caller must call Place or Stretch on it
    /// afterwards.
    /// </summary>
    private static Text Label(Scene s, SceneObject parent, string name, float size)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Color = TaskScreenPrefab.TextColor;
        return text;
    }
}
