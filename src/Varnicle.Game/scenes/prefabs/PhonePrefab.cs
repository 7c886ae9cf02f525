using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The phone panel ("PhoneCanvas"): the phone held up in front of the school, its screen holding the
/// locked screen (the code question, its field, Done, the marks and the countdown), the apps screen
/// (four apps and the progress bar), the contacts, the leaderboard, the badges and the lessons, and the back
/// button on the phone's home button. Returns the phone's manager, and the pieces of it the task
/// screen works with (<paramref name="forTasks"/>) for the scene's wiring step.
/// </summary>
public static class PhonePrefab
{
    public const string CanvasName = "PhoneCanvas";

    /// <summary>The phone itself on its canvas, between the hand and the thumb.</summary>
    public const string BodyName = "Phone";

    public const string ScreenPath = CanvasName + "/Phone/Screen";

    /// <summary>The phone's size in canvas units (the frame's picture is 96 by 160 pixels).</summary>
    public static readonly Vector2 PhoneSize = new(312, 520);

    public static readonly Color ScreenText = Color.FromBytes(0xfc, 0xf4, 0xdc);

    public static PhoneManager Build(Scene s, ContentLibrary content, MainPanel mainPanel, TasksManager tasks, PlayerInteraction interaction, IReadOnlyList<ClassmateActions> classmates, SetClassmatesMood storedMoods, int badgeSlots, out TaskPhoneParts forTasks)
    {
        var manager = s.CreateObject("PhoneManager").AddComponent<PhoneManager>();
        var contacts = manager.GameObject.AddComponent<LoadContacts>();
        var badges = manager.GameObject.AddComponent<LoadBadges>();
        var lessons = manager.GameObject.AddComponent<LoadLessons>();
        var canvas = HeightFittedCanvas(s, CanvasName, 18, 560);
        var shade = s.CreateObject("Shade", canvas);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>().Color = new Color(0.08f, 0.06f, 0.1f, 0.55f);

        // Held in the hand: the palm and fingers behind the phone, the thumb over its left edge. The
        // pictures share the frame's scale; the hand's top is 40 frame pixels above the phone's bottom.
        float unit = PhoneSize.X / 96f;
        var hand = SceneKit.UiImage(s, canvas, "Hand", content.Picture("phone_hand"), new Vector2(0.5f, 0.5f), new Vector2(0, (-40 - 32) * unit), new Vector2(128, 64) * unit);
        hand.GetComponent<Image>()!.RaycastTarget = false;
        var phone = SceneKit.UiImage(s, canvas, BodyName, content.Picture("phone_frame"), new Vector2(0.5f, 0.5f), Vector2.Zero, PhoneSize);
        phone.GetComponent<Image>()!.RaycastTarget = false;
        var screen = s.CreateObject("Screen", phone);
        var rect = screen.AddComponent<RectTransform>();

        // The frame's screen: 84 by 124 pixels at (6, 18) of its 96 by 160.
        rect.AnchorMin = new Vector2(6f / 96f, 1f - (142f / 160f));
        rect.AnchorMax = new Vector2(90f / 96f, 1f - (18f / 160f));
        rect.SizeDelta = Vector2.Zero;

        var locked = PhoneLockedScreenPrefab.Build(s, content, screen, tasks, out var timer);
        var apps = PhoneAppsScreenPrefab.Build(s, content, screen, manager);
        var contactRows = PhoneContactsPrefab.Build(s, content, screen, contacts, classmates.Count);
        var board = PhoneLeaderboardPrefab.Build(s, content, screen);
        var badgeScreen = PhoneBadgesPrefab.Build(s, content, screen, badgeSlots);
        var lessonScreen = PhoneLessonsPrefab.Build(s, content, screen, lessons);
        manager.Wire(new PhoneScreens(canvas, locked, timer, apps, contactRows.Screen, board, badgeScreen.Screen, lessonScreen.Screen), mainPanel, tasks, interaction, contacts, badges, lessons);
        contacts.Wire(contactRows, classmates, new MoodFaces(content.Picture("mood_sad"), content.Picture("mood_neutral"), content.Picture("mood_happy")), interaction, storedMoods);
        badges.Wire(badgeScreen);
        lessons.Wire(lessonScreen);

        // The home button under the screen is the back button.
        var back = SchoolUi.KeyButton(s, phone, "BackButton", content.Picture("button_normal"), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(84, 34), Key.Escape, "Esc", manager.PressedBackPhoneButton);
        SchoolUi.Caption(s, back, "Back", 15, SchoolUi.Ink);

        var thumb = SceneKit.UiImage(s, canvas, "Thumb", content.Picture("phone_thumb"), new Vector2(0.5f, 0.5f), new Vector2(-50 * unit, -46 * unit), new Vector2(16, 32) * unit);
        thumb.GetComponent<Image>()!.RaycastTarget = false;

        forTasks = new TaskPhoneParts(canvas, manager, locked, back.GameObject, timer);
        canvas.SetActive(false);
        return manager;
    }

    /// <summary>
    /// A root canvas scaled to the screen's height alone: a tall piece (the phone) then fits every
    /// screen shape, the very wide phones' too, in the same proportions.
    /// </summary>
    internal static SceneObject HeightFittedCanvas(Scene s, string name, int sortOrder, float height)
    {
        var o = s.CreateObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(height * 16f / 9f, height);
        scaler.MatchWidthOrHeight = 1f;
        return o;
    }

    /// <summary>A screen filling the phone's screen, with its title row.</summary>
    internal static SceneObject Screen(Scene s, SceneObject parent, string name, string title)
    {
        var screen = s.CreateObject(name, parent);
        screen.AddComponent<RectTransform>().Stretch();
        if (title.Length > 0)
        {
            var label = SchoolUi.Label(s, screen, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(240, 30), 19, ScreenText);
            label.Bold = true;
        }

        return screen;
    }

    /// <summary>A text on the phone's screen, anchored at the top centre.</summary>
    internal static Text ScreenLabel(Scene s, SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment = TextAlignment.Center)
    {
        var text = SchoolUi.Label(s, parent, name, "", new Vector2(0.5f, 1), position, size, fontSize, ScreenText, alignment);
        return text;
    }

    /// <summary>A button showing a label, pressed by a click or its key.</summary>
    internal static Button LabelButton(Scene s, ContentLibrary content, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Key key, string keyName, Action onClick)
    {
        var button = SchoolUi.KeyButton(s, parent, name, content.Picture("button_normal"), anchor, position, size, key, keyName, onClick);
        SchoolUi.Caption(s, button, text, 16, SchoolUi.Ink);
        button.GameObject.Find("Key")!.SetParent(button.GameObject);
        return button;
    }
}
