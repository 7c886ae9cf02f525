/*
 * Creates the badge slots in rows of two and hands the rows to a BadgeScroller, which the Up and
 * Down buttons drive. The order matters: the scroller comes first because the buttons bind to its
 * methods, and Wire follows once rows and buttons exist, before Show(0) sets the first view. Slots
 * and screen start hidden, and the slots are returned in chapter order.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The badges app ("BadgesScreen"): one slot per chapter ("Badge1".., each with its "LessonText"
/// and a "Star" carrying the "Level"), two to a row; rows that do not fit scroll with the arrows
/// (Page Up and Page Down).
/// </summary>
public static class PhoneBadgesPrefab
{
    public const int VisibleRows = 3;

    public static PhoneBadges Build(Scene s, ContentLibrary content, SceneObject screen, int slots)
    {
        var app = PhonePrefab.Screen(s, screen, "BadgesScreen", "Badges");
        var scroller = app.AddComponent<BadgeScroller>();
        // Rounds up so that an odd last slot gets a row of its own: 5 slots make 3 rows, and 0
        // slots make none.
        int rowCount = (slots + 1) / 2;
        var rows = new SceneObject[rowCount];
        var made = new SceneObject[slots];
        for (int r = 0; r < rowCount; r++)
        {
            var row = s.CreateObject("Row" + (r + 1), app);
            // All rows start at the same spot; their places on the screen are left to the
            // scroller.
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(253, BadgeScroller.RowHeight));
            rows[r] = row;
            // The second condition stops a half-filled last row: with 5 slots, row 2 makes slot 4
            // and ends before slot 5.
            for (int c = 0; c < 2 && (r * 2) + c < slots; c++)
            {
                int k = (r * 2) + c;
                var slot = SchoolUi.Panel(s, row, "Badge" + (k + 1), content, "panel", new Vector2(0.5f, 0.5f), new Vector2(c == 0 ? -64 : 64, 0), new Vector2(122, 96));
                var star = SceneKit.UiImage(s, slot, "Star", content.Picture("icon_star"), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(48, 48));
                star.GetComponent<Image>()!.RaycastTarget = false;
                var level = SchoolUi.Label(s, star, "Level", "", new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(40, 22), 14, SchoolUi.Ink);
                level.Bold = true;
                level.RichText = false;
                var lesson = SchoolUi.Label(s, slot, "LessonText", "", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(114, 34), 11, SchoolUi.Ink);
                lesson.Bold = true;
                lesson.RichText = false;
                slot.SetActive(false);
                made[k] = slot;
            }
        }

        var up = PhonePrefab.LabelButton(s, content, app, "ScrollUp", "Up", new Vector2(0, 0), new Vector2(62, 22), new Vector2(100, 34), Key.PageUp, "PgUp", scroller.ScrollUp);
        var down = PhonePrefab.LabelButton(s, content, app, "ScrollDown", "Down", new Vector2(1, 0), new Vector2(-62, 22), new Vector2(100, 34), Key.PageDown, "PgDn", scroller.ScrollDown);
        scroller.Wire(rows, VisibleRows, up.GameObject, down.GameObject);
        scroller.Show(0);
        var note = SchoolUi.Label(s, app, "Note", "", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(240, 90), 14, PhonePrefab.ScreenText);
        app.SetActive(false);
        return new PhoneBadges(app, made, scroller, note);
    }
}
