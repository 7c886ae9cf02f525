using System.Numerics;
using Varnicle.Php;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The phone's locked screen ("LockedScreen"): the lock, the chapter ("TitleText"), the countdown
/// ("PhoneTimer" with its "Timer", shown only in the phone missions), the code question
/// ("QuestionText"), the code field ("InputCode", Return submits), "DoneButton" and the "Right" and
/// "Wrong" marks, the line on how to write it ("StyleHint") and what a right answer does ("Hint"),
/// beside it the "HintButton" (F1) of a question with a hint, whose "HintText" then covers those two lines.
/// </summary>
public static class PhoneLockedScreenPrefab
{
    public static SceneObject Build(Scene s, ContentLibrary content, SceneObject screen, TasksManager tasks, out SceneObject phoneTimer)
    {
        var locked = PhonePrefab.Screen(s, screen, "LockedScreen", "");
        var lockIcon = SceneKit.UiImage(s, locked, "Lock", content.Picture("icon_lock"), new Vector2(0, 1), new Vector2(24, -22), new Vector2(28, 28));
        lockIcon.GetComponent<Image>()!.RaycastTarget = false;
        var title = PhonePrefab.ScreenLabel(s, locked, "TitleText", new Vector2(0, -22), new Vector2(160, 30), 16);
        title.Bold = true;
        title.RichText = false;

        phoneTimer = SchoolUi.Panel(s, locked, "PhoneTimer", content, "panel_dark", new Vector2(1, 1), new Vector2(-30, -22), new Vector2(48, 30));
        var seconds = SchoolUi.Label(s, phoneTimer, "Timer", "60", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 26), 16, PhonePrefab.ScreenText);
        seconds.Bold = true;
        phoneTimer.SetActive(false);

        var question = PhonePrefab.ScreenLabel(s, locked, "QuestionText", new Vector2(0, -125), new Vector2(249, 160), 14);

        var field = SceneKit.UiImage(s, locked, "InputCode", content.Picture("code_field"), new Vector2(0.5f, 1), new Vector2(0, -238), new Vector2(257, 46));
        var input = field.AddComponent<InputField>();
        var typed = SchoolUi.Label(s, field, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(241, 36), 14, PhonePrefab.ScreenText, TextAlignment.Left);
        typed.Monospace = true;
        typed.RichText = false;
        var hint = SchoolUi.Label(s, field, "Placeholder", "Type the code here", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(241, 36), 14, new Color(0.74f, 0.71f, 0.74f, 0.8f), TextAlignment.Left);
        hint.Monospace = true;
        input.TextComponent = typed;
        input.Placeholder = hint;
        input.OnSubmit.AddListener(_ => tasks.PressedDoneButton());

        // A long line of code shrinks to stay inside the narrow field.
        field.AddComponent<CodeFieldFit>();

        var done = SceneKit.UiImage(s, locked, "DoneButton", content.Picture("button_normal"), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(120, 42));
        var doneButton = done.AddComponent<Button>();
        doneButton.OnClick.AddListener(tasks.PressedDoneButton);

        // Return in the field, which has the keyboard as the question opens, is Done.
        SchoolUi.KeyTag(s, done, "Enter");
        SchoolUi.Caption(s, doneButton, "Done", 17, SchoolUi.Ink);
        foreach (var (name, icon) in new[] { ("Right", "icon_check"), ("Wrong", "icon_cross") })
        {
            var mark = SceneKit.UiImage(s, locked, name, content.Picture(icon), new Vector2(0.5f, 1), new Vector2(96, -300), new Vector2(36, 36));
            mark.GetComponent<Image>()!.RaycastTarget = false;
            mark.SetActive(false);
        }

        // What every right answer has in common, as under the task screen's code field.
        var style = PhonePrefab.ScreenLabel(s, locked, "StyleHint", new Vector2(0, -342), new Vector2(249, 34), 12);
        style.RichText = false;
        style.Content = HouseStyle.HintStart;

        var note = PhonePrefab.ScreenLabel(s, locked, "Hint", new Vector2(-44, -380), new Vector2(168, 30), 12);
        note.Content = "Answer right to unlock the phone.";
        HintPrefab.Button(s, content, locked, new Vector2(0.5f, 1), new Vector2(86, -380), new Vector2(84, 30), 14, SchoolUi.Ink, tasks.PressedHintButton);

        // The question's hint, on a card over the two lines under Done.
        HintPrefab.Card(s, content, locked, new Vector2(0.5f, 1), new Vector2(0, -364), new Vector2(261, 74), 12);
        return locked;
    }
}
