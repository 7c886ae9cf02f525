/*
 * Lays out the phone's home page from a small table, so an app is added by adding an entry with
 * its name, icon, label and handler. The handlers are bound to the PhoneManager passed in. Both
 * the page and its progress bar start hidden, and the returned PhoneApps carries the objects
 * needed to show and fill them.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The phone's apps screen ("AppsScreen"): the contacts, leaderboard, badges and lessons apps (keys 1 to 4)
/// and the progress bar ("ProgressBar": its fill "Mask" and the "current\max" text).
/// </summary>
public static class PhoneAppsScreenPrefab
{
    public static PhoneApps Build(Scene s, ContentLibrary content, SceneObject screen, PhoneManager manager)
    {
        var apps = PhonePrefab.Screen(s, screen, "AppsScreen", "Apps");
        (string Name, string Icon, string Label, Action Open)[] list =
        [
            ("ContactsButton", "app_contacts", "Contacts", manager.PressedContactsButton),
            ("LeaderboardButton", "app_leaderboard", "Leaders", manager.PressedLeaderboardButton),
            ("BadgesButton", "app_badges", "Badges", manager.PressedBadgesButton),
            ("LessonsButton", "app_file", "Lessons", manager.PressedLessonsButton),
        ];
        for (int i = 0; i < list.Length; i++)
        {
            var (name, icon, label, open) = list[i];

            // Three to a row; the fourth starts the second row.
            float x = ((i % 3) - 1) * 86f;
            // Integer division picks the row and the remainder the column: i = 2 gives (86, -100),
            // and i = 3 wraps to (-86, -196).
            float y = -100 - ((i / 3) * 96f);
            // Key and tag both come from i, which relies on the digit keys being consecutive in
            // the Key enum; past nine entries this would run beyond Digit9.
            var button = SchoolUi.KeyButton(s, apps, name, content.Picture(icon), new Vector2(0.5f, 1), new Vector2(x, y), new Vector2(72, 72), Key.Digit1 + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), open);
            button.GetComponent<Image>()!.PreserveAspect = true;
            PhonePrefab.ScreenLabel(s, apps, name + "Label", new Vector2(x, y - 52), new Vector2(84, 22), 13).Content = label;
        }

        PhonePrefab.ScreenLabel(s, apps, "ProgressTitle", new Vector2(0, -280), new Vector2(249, 24), 14).Content = "Questions mastered";
        var bar = SceneKit.UiImage(s, apps, "ProgressBar", content.Picture("progress_frame"), new Vector2(0.5f, 1), new Vector2(0, -312), new Vector2(229, 26));
        bar.GetComponent<Image>()!.RaycastTarget = false;
        var fill = SceneKit.UiImage(s, bar, "Mask", content.Picture("progress_fill"), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given at creation: the fill follows the bar with 5 units free on
        // each side, 219 by 16 when full.
        fill.GetComponent<RectTransform>()!.Stretch(5, 5, 5, 5);
        var mask = fill.GetComponent<Image>()!;
        mask.Type = ImageType.Filled;
        // Progress is drawn by FillAmount, from 0 to 1, and not by resizing the picture.
        mask.FillAmount = 0;
        mask.RaycastTarget = false;
        var total = SchoolUi.Label(s, bar, "Text", "", new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(229, 24), 15, PhonePrefab.ScreenText);
        total.Bold = true;
        total.RichText = false;
        bar.SetActive(false);

        apps.SetActive(false);
        return new PhoneApps(apps, bar, mask, total);
    }
}
