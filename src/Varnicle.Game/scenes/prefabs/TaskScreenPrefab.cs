using System.Numerics;
using Varnicle.Php;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the task screen: "CanvasManagersScripts" with the <see cref="TasksManager"/>, and the canvas
/// "TasksCanvas" whose panel holds the title (the chapter), the countdown, the bell and the three task
/// panels "Task1" (question and four answers), "Task2" (gap text, four gaps, five chips) and "Task3"
/// (question, code field, Done, the Right and Wrong marks); each has its "Back" button.
/// </summary>
public static class TaskScreenPrefab
{
    public const string ManagerName = "CanvasManagersScripts";
    public const string CanvasName = "TasksCanvas";

    /// <summary>The panel's size in canvas units; the question area is the panel less its margins.</summary>
    public static readonly Vector2 PanelSize = new(900, 500);

    /// <summary>The task screen's reference resolution: the whole of it fits every window.</summary>
    public static readonly Vector2 Reference = new(960, 540);

    public static readonly Color TextColor = Color.FromBytes(0x2a, 0x1d, 0x2b);
    public static readonly Color TextOnDark = Color.FromBytes(0xfc, 0xf4, 0xdc);

    private const float QuestionFontSize = 22f;
    private const float AnswerFontSize = 20f;
    private const float ChipFontSize = 20f;

    /// <summary>
    /// Adds the task screen to a scene, and a sound source to the player for the result sounds; returns
    /// the task screen's manager with the pieces built for it, for the scene's wiring step
    /// (<see cref="TasksManager.Wire"/>) once the school around it is built.
    /// </summary>
    public static (TasksManager Manager, TaskScreenParts Parts) Build(Scene s, ContentLibrary content, SceneObject player)
    {
        var manager = s.CreateObject(ManagerName).AddComponent<TasksManager>();
        // The panel is laid out for a 16:9 canvas of 960 × 540 and keeps it whole at every shape.
        var canvas = SceneKit.FittedCanvas(s, CanvasName, 20, Reference);
        var backdrop = s.CreateObject("Backdrop", canvas);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.09f, 0.07f, 0.12f, 0.72f);

        var panel = SceneKit.UiImage(s, canvas, "Panel", content.Picture("panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var title = Label(s, panel, "TitleText", 26f, TextColor);
        title.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -18), new Vector2(600, 40));
        title.Bold = true;
        title.RichText = false;
        title.VerticalAlignment = VerticalAlignment.Middle;

        var timerBox = SceneKit.UiImage(s, panel, "Timer", content.Picture("panel_dark"), new Vector2(1, 1), new Vector2(-130, -38), new Vector2(92, 44));
        var timer = Label(s, timerBox, "Text", 26f, TextOnDark);
        timer.GameObject.GetComponent<RectTransform>()!.Stretch();
        timer.Bold = true;
        timer.Alignment = TextAlignment.Center;
        timer.VerticalAlignment = VerticalAlignment.Middle;
        timer.Content = "60";

        var bell = SceneKit.UiImage(s, panel, "Bell", content.Picture("icon_bell"), new Vector2(1, 1), new Vector2(-52, -38), new Vector2(48, 48));
        bell.GetComponent<Image>()!.PreserveAspect = true;
        bell.AddComponent<Button>().OnClick.AddListener(manager.PressedBellButton);

        // F2, not a letter: a letter would be typed into the code field.
        bell.AddComponent<KeyShortcut>().key = Key.F2;
        SchoolUi.KeyTag(s, bell, "F2");

        // The ring round the keyboard's control (Tab moves it through the answers, Return picks).
        SceneKit.FocusRing(s, canvas, content.Picture("focus_ring"));

        var parts = new TaskScreenParts(
            canvas,
            title,
            timer,
            MultipleChoicePanel(s, content, panel, manager),
            GapPanel(s, content, panel, manager, canvas.GetComponent<Canvas>()!),
            CodePanel(s, content, panel, manager),
            content.Picture("gap_marked"),
            content.Picture("gap_empty"),
            ExplanationPanelPrefab.Build(s, content, canvas),
            new AudioClip("correct"),
            new AudioClip("wrong"));
        if (player.GetComponent<AudioSource>() is null)
        {
            player.AddComponent<AudioSource>();
        }

        return (manager, parts);
    }

    /// <summary>A task panel filling the main panel below the title row, with its question and "Back".</summary>
    private static SceneObject TaskPanel(Scene s, ContentLibrary content, SceneObject parent, string name, TasksManager manager, float questionHeight)
    {
        var panel = s.CreateObject(name, parent);
        panel.AddComponent<RectTransform>().Stretch(24, 20, 24, 70);
        var question = Label(s, panel, "QuestionText", QuestionFontSize, TextColor);
        question.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelSize.X - 48, questionHeight));

        var back = TextButton(s, content, panel, "Back", "Back", new Vector2(0, 0), new Vector2(0, 0), new Vector2(128, 44), "Esc");
        back.GetComponent<Button>()!.OnClick.AddListener(manager.pressedBackPcTasksButton);
        back.AddComponent<KeyShortcut>().key = Key.Escape;
        return panel;
    }

    private static SceneObject MultipleChoicePanel(Scene s, ContentLibrary content, SceneObject parent, TasksManager manager)
    {
        var panel = TaskPanel(s, content, parent, "Task1", manager, 150);
        for (int i = 0; i < 4; i++)
        {
            int number = i;
            float x = i % 2 == 0 ? -214 : 214;
            float y = i < 2 ? 205 : 113;
            var answer = SceneKit.UiImage(s, panel, "Answer" + (i + 1), content.Picture("answer_card"), new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(416, 84));
            answer.AddComponent<Button>().OnClick.AddListener(() => manager.PressedTask1AnswerButton(number));
            var label = Label(s, answer, "Text", AnswerFontSize, TextColor);
            label.GameObject.GetComponent<RectTransform>()!.Stretch(40, 8, 40, 8);
            label.Alignment = TextAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;

            // Its number key, shown in the card's corner.
            answer.AddComponent<KeyShortcut>().key = Key.Digit1 + i;
            var key = Label(s, answer, "Key", 18f, TextColor);
            key.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(28, 40));
            key.Content = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            key.Bold = true;
            key.Alignment = TextAlignment.Center;
            key.VerticalAlignment = VerticalAlignment.Middle;

            // Right or wrong is drawn as a mark too, not by the tint alone; the right answer gets an outline after a wrong pick.
            var mark = Label(s, answer, "Mark", 30f, TextColor);
            mark.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 44));
            mark.Bold = true;
            mark.Alignment = TextAlignment.Center;
            mark.VerticalAlignment = VerticalAlignment.Middle;
            var outline = s.CreateObject("Outline", answer);
            outline.AddComponent<RectTransform>().Stretch(-6, -6, -6, -6);
            var outlineImage = outline.AddComponent<Image>();
            outlineImage.Sprite = content.Picture("focus_ring");
            outlineImage.Type = ImageType.Sliced;
            outlineImage.Color = TasksManager.RightOutline;
            outlineImage.RaycastTarget = false;
            outline.SetActive(false);
        }

        // The keyboard starts on the first answer whenever a question shows; the arrows go round the cards, 1 2 over 3 4.
        panel.AddComponent<FocusOnShow>().Wire(panel.Find("Answer1")!);
        panel.AddComponent<ArrowKeyNavigation>().rows = [[panel.Find("Answer1")!, panel.Find("Answer2")!], [panel.Find("Answer3")!, panel.Find("Answer4")!]];
        return panel;
    }

    private static SceneObject GapPanel(Scene s, ContentLibrary content, SceneObject parent, TasksManager manager, Canvas canvas)
    {
        var panel = TaskPanel(s, content, parent, "Task2", manager, 140);

        // Gaps and chips share one anchor, so a chip placed on a gap sits exactly on it.
        for (int i = 0; i < 4; i++)
        {
            var gap = SceneKit.UiImage(s, panel, "Gap" + (i + 1), content.Picture("gap_empty"), new Vector2(0.5f, 0), new Vector2(-315 + (i * 210), 200), new Vector2(196, 60));
            gap.AddComponent<DropSlot>().Wire(manager);
            ChipLabel(s, gap, (i + 1) + ".");
            NumberTag(s, gap, i + 1);
        }

        for (int i = 0; i < 5; i++)
        {
            var chip = SceneKit.UiImage(s, panel, "Answer" + (i + 1), content.Picture("chip"), new Vector2(0.5f, 0), new Vector2(-344 + (i * 172), 110), new Vector2(164, 56));
            chip.AddComponent<CanvasGroup>();
            chip.AddComponent<DragNDrop>().Wire(canvas);
            ChipLabel(s, chip, "");
            NumberTag(s, chip, i + 1);
        }

        // A chip's number and then a gap's number place it, as a drop would. The arrows go along the gaps
        // and the chips below them, and up and down between the two rows.
        HintRow(s, content, panel, manager);
        panel.AddComponent<GapKeyboard>().Wire(manager);
        panel.AddComponent<ArrowKeyNavigation>().rows =
        [
            [.. Enumerable.Range(1, 4).Select(i => panel.Find("Gap" + i)!)],
            [.. Enumerable.Range(1, 5).Select(i => panel.Find("Answer" + i)!)],
        ];

        return panel;
    }

    private static SceneObject CodePanel(Scene s, ContentLibrary content, SceneObject parent, TasksManager manager)
    {
        var panel = TaskPanel(s, content, parent, "Task3", manager, 150);
        var field = SceneKit.UiImage(s, panel, "InputCode", content.Picture("code_field"), new Vector2(0.5f, 0), new Vector2(0, 205), new Vector2(PanelSize.X - 48, 60));
        var input = field.AddComponent<InputField>();
        var typed = Label(s, field, "Text", QuestionFontSize, TextOnDark);
        typed.GameObject.GetComponent<RectTransform>()!.Stretch(16, 6, 16, 6);
        typed.Monospace = true;
        typed.VerticalAlignment = VerticalAlignment.Middle;
        var hint = Label(s, field, "Placeholder", QuestionFontSize, new Color(0.74f, 0.71f, 0.74f, 0.8f));
        hint.GameObject.GetComponent<RectTransform>()!.Stretch(16, 6, 16, 6);
        hint.Monospace = true;
        hint.VerticalAlignment = VerticalAlignment.Middle;
        hint.Content = "Type the code here";
        input.TextComponent = typed;
        input.Placeholder = hint;
        input.OnSubmit.AddListener(_ => manager.PressedDoneButton());

        // The one way typed code is compared, said once between the field and Done.
        var style = Label(s, panel, "StyleHint", 15f, TextColor);
        style.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 164), new Vector2(PanelSize.X - 48, 22));
        style.Alignment = TextAlignment.Center;
        style.VerticalAlignment = VerticalAlignment.Middle;
        style.RichText = false;
        style.Content = HouseStyle.HintStart;

        // Return in the field (which has the keyboard as the question opens) is Done.
        var done = TextButton(s, content, panel, "DoneButton", "Done", new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(176, 56), "Enter");
        done.GetComponent<Button>()!.OnClick.AddListener(manager.PressedDoneButton);
        foreach (var (name, icon) in new[] { ("Right", "icon_check"), ("Wrong", "icon_cross") })
        {
            var mark = SceneKit.UiImage(s, panel, name, content.Picture(icon), new Vector2(0.5f, 0), new Vector2(150, 124), new Vector2(56, 56));
            mark.GetComponent<Image>()!.RaycastTarget = false;
            mark.SetActive(false);
        }

        HintRow(s, content, panel, manager);
        return panel;
    }

    /// <summary>
    /// The question's hint along the bottom row, between Back and the "HintButton" that shows it (F1, not a letter:
    /// a letter would be typed into the code field); both hidden until a question with a hint opens.
    /// </summary>
    private static void HintRow(Scene s, ContentLibrary content, SceneObject panel, TasksManager manager)
    {
        var size = new Vector2(128, 44);
        HintPrefab.Button(s, content, panel, new Vector2(1, 0), new Vector2(-size.X / 2, size.Y / 2), size, 22f, Color.White, manager.PressedHintButton);
        HintPrefab.Text(s, panel, new Vector2(0.5f, 0), new Vector2(0, 23), new Vector2(PanelSize.X - 48 - (2 * 140), 46), 16f, TextColor, TextAlignment.Left);
    }

    /// <summary>A blue button with a centred white label; with <paramref name="keyName"/> its key tag in the corner, the label clear of it.</summary>
    private static SceneObject TextButton(Scene s, ContentLibrary content, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, string? keyName = null)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = content.Picture("button_normal");
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        if (keyName is not null)
        {
            SchoolUi.KeyTag(s, o, keyName);
            SchoolUi.Caption(s, button, text, 22f, Color.White);
            return o;
        }

        var label = Label(s, o, "Text", 22f, Color.White);
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        label.Content = text;
        label.Bold = true;
        label.Alignment = TextAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return o;
    }

    /// <summary>The number key of a gap or chip, small in its top-left corner (a filled gap still shows its number).</summary>
    private static void NumberTag(Scene s, SceneObject owner, int number)
    {
        var tag = Label(s, owner, "Key", 13f, TasksManager.GapLabelColor);
        tag.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -2), new Vector2(20, 18));
        tag.Bold = true;
        tag.RichText = false;
        tag.Content = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The label of a gap or chip: code, one line, centred.</summary>
    private static void ChipLabel(Scene s, SceneObject owner, string text)
    {
        var label = Label(s, owner, "Text", ChipFontSize, TasksManager.GapLabelColor);
        label.GameObject.GetComponent<RectTransform>()!.Stretch(8, 4, 8, 4);
        label.Monospace = true;
        label.RichText = false;
        label.Alignment = TextAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Content = text;
    }

    private static Text Label(Scene s, SceneObject parent, string name, float size, Color color)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
