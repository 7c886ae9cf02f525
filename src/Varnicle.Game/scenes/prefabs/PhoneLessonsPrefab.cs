using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The lessons app ("LessonsScreen"): the lesson's "LessonTitle", its "Place" in the course, the "Body" with
/// its text and example, "Earlier" and "Later" (Page Up and Page Down) to go through the lessons reached,
/// and the "Note" shown instead of a lesson.
/// </summary>
public static class PhoneLessonsPrefab
{
    public static PhoneLessons Build(Scene s, ContentLibrary content, SceneObject screen, LoadLessons lessons)
    {
        var app = PhonePrefab.Screen(s, screen, "LessonsScreen", "Lessons");
        var title = PhonePrefab.ScreenLabel(s, app, "LessonTitle", new Vector2(0, -50), new Vector2(249, 22), 15);
        title.Bold = true;
        title.RichText = false;
        var place = PhonePrefab.ScreenLabel(s, app, "Place", new Vector2(0, -70), new Vector2(249, 18), 11);
        place.RichText = false;

        var bodyObject = s.CreateObject("Body", app);
        bodyObject.AddComponent<RectTransform>().Stretch(12, 48, 12, 84);
        var body = SceneKit.Label(bodyObject, "", LoadLessons.FontSize, PhonePrefab.ScreenText, TextAlignment.Left);
        body.VerticalAlignment = VerticalAlignment.Top;

        var earlier = PhonePrefab.LabelButton(s, content, app, "Earlier", "Earlier", new Vector2(0, 0), new Vector2(62, 22), new Vector2(100, 34), Key.PageUp, "PgUp", lessons.ShowEarlier);
        var later = PhonePrefab.LabelButton(s, content, app, "Later", "Later", new Vector2(1, 0), new Vector2(-62, 22), new Vector2(100, 34), Key.PageDown, "PgDn", lessons.ShowLater);
        var note = SchoolUi.Label(s, app, "Note", "", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(240, 90), 14, PhonePrefab.ScreenText);
        app.SetActive(false);
        return new PhoneLessons(app, title, body, place, earlier.GameObject, later.GameObject, note);
    }
}
