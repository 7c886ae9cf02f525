/*
 * Steps one running school through the phone's screens and the computer's messages, and saves a
 * picture at each stop. The test calls the button handlers directly instead of sending input, and
 * queues each server reply before the press that needs it. The local function Shot advances the
 * same scene by some frames and then saves, so the order of calls is also the order of game time.
 * Once the pictures are taken, they are read back and their colours counted.
 */
using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The phone's screens and the computer's steps drawn by the real window, each saved as a picture
/// (into VARNICLE_SHOTS when set, for a person to look at) and checked to show more than a blank.
/// </summary>
public sealed class PhoneAndComputerScreenshotTests
{
    /// <summary>
    /// Each size is a separate run with its own school, and the size is part of the file name so
    /// that the runs do not overwrite each other's pictures.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1624, 750)]
    public void The_phone_and_the_computer_draw_each_of_their_screens(int width, int height)
    {
        string dir = ShotsFolder.Get();
        // The using declaration keeps the school open for the whole test. The parts unpacked on
        // the next line belong to it and are not disposed separately.
        using var school = SchoolWindow.Open(width, height, "Varnicle screenshots", new RangeRandom().Missions(5), savedPreferences: true);
        var (window, manager, services, http, scene) = (school.Window, school.Manager, school.Services, school.Http, school.Scene);
        var player = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;
        var backpack = scene.Find("BackpackManager")!.GetComponent<BackpackManager>()!;
        var shots = new List<string>();
        // Runs the scene on from where the last call left it, so the frame count decides how far
        // an animation or a sequence has come when the picture is saved.
        void Shot(string name, int frames = 20)
        {
            string file = Path.Combine(dir, $"{width}x{height}-{name}.png");
            Assert.Equal(0, window.Run(manager, services, frames, file));
            shots.Add(file);
        }

        backpack.AddBackpackItem(BackpackManager.PlayItem);
        var play = scene.FindPath(BackpackPanelPrefab.CanvasName + "/Panel/Item4")!;
        player.PressedBackpackButton();
        backpack.PressedItemBackpackButton(play);
        // All three start at mood 1. Ben then drops to -2 and Felix rises to 3 while Anna stays at
        // 1, which gives the contacts screen three different moods to draw.
        foreach (var name in new[] { "Anna", "Ben", "Felix" })
        {
            scene.FindPath("School/Classmates/" + name)!.GetComponent<ClassmateActions>()!.SetMood(1);
        }

        scene.FindPath("School/Classmates/Ben")!.GetComponent<ClassmateActions>()!.SetMood(-2);
        scene.FindPath("School/Classmates/Felix")!.GetComponent<ClassmateActions>()!.SetMood(3);

        // The fields are separated by .|. and the second one is the answer. Two separators in a
        // row before the last text leave an empty field, which keeps the hint in its own position.
        http.Enqueue("getquestion.php", "Type the first line of an if that is true when $day is \"Sat\" or \"Sun\", with || and the opening brace..|.if ($day == \"Sat\" || $day == \"Sun\") {.|.141.|.Conditions.|.|| is true when either side is true..|..|.Compare $day with each day, join the two with ||, and end with the opening brace.");
        player.PressedPhoneButton();
        Shot("phone-locked");

        // The question's hint, opened with its button while the answer is open.
        var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;
        tasks.PressedHintButton();
        Assert.True(tasks.HintTaken);
        Shot("phone-locked-hint");

        var phone = scene.Find("PhoneManager")!.GetComponent<PhoneManager>()!;
        // Queued before the answer goes in, because a right answer unlocks the apps screen and its
        // progress bar.
        http.Enqueue("getcoverage.php", "120.|.47.|.");
        // Fills in the answer the task screen itself holds, so the reply's text is not repeated
        // here.
        scene.FindPath(PhoneSteps.Locked + "/InputCode")!.GetComponent<InputField>()!.Text = tasks.rightAnswer;
        tasks.PressedDoneButton();
        Shot("phone-locked-right");
        // Passes 200 frames without a picture, so that the unlocked phone has moved on from the
        // marked answer to its apps.
        window.Run(manager, services, frames: 200);
        Shot("phone-apps");

        phone.PressedContactsButton();
        Shot("phone-contacts");
        phone.PressedBackPhoneButton();
        http.Enqueue("getplacestats.php", "47.|.2.|.zoe.|.61.|.ada.|.47.|.max.|.30.|.");
        phone.PressedLeaderboardButton();
        Shot("phone-leaderboard");
        phone.PressedBackPhoneButton();
        http.Enqueue("getchappoints.php", "Variables.|.5.|.Echo and print.|.3.|.Strings.|.0.|.Numbers and operators.|.2.|.Conditions.|.0.|.Loops.|.1.|.Arrays.|.0.|.Functions.|.0.|.");
        phone.PressedBadgesButton();
        Shot("phone-badges");
        phone.PressedBackPhoneButton();
        var lessons = Varnicle.Server.QuestionBank.QuestionBankLoader.Load(Varnicle.Server.QuestionBank.QuestionBankLoader.DefaultPath).Lessons;
        // Sends the first three lessons of the bank. The last flag is true only for index 2, the
        // third lesson, so just one of them is marked.
        http.Enqueue("getlessons.php", new LessonsReply([.. lessons.Take(3).Select((l, i) => new LessonReached(l.Chapter, l.Title, l.Paragraphs, l.Example, i == 2))]).Write());
        phone.PressedLessonsButton();
        Shot("phone-lessons");
        phone.PressedBackPhoneButton();
        phone.PressedBackPhoneButton();

        // The computer, step by step, as the file missions show it.
        var pc = scene.FindPath("School/PcArea")!.GetComponent<PCAreaInteraction>()!;
        player.mission = 5;
        // The computer's messages are started directly as sequences, so no file mission has to be
        // played to reach them.
        pc.StartSequence(pc.WindowMessagePC("Please, insert usb stick.", true, true, false));
        Shot("pc-insert-usb");
        pc.StartSequence(pc.WindowMessagePC("USB successfully inserted!", false, true, false));
        Shot("pc-usb-inserted", 30);
        // Two seconds at 60 frames a second, for the sequence to get past its message before the
        // next picture.
        window.Run(manager, services, frames: 120);
        Shot("pc-files-ready");
        pc.StartSequence(pc.WindowMessagePC("USB file successfully moved to Files folder!", false, false, false));
        Shot("pc-file-moved");
        // Lets the last message run out, because the check and the picture that follow are of the
        // school's main panel.
        window.Run(manager, services, frames: 240);

        // Back in the school, the phone's right answer stands as a streak on the main panel.
        Assert.Equal("1 in a row", scene.FindPath(MainPanelPrefab.CanvasName + "/" + RightAnswerStreakPrefab.Name + "/Text")!.GetComponent<Text>()!.Content);
        Shot("school-streak");
        player.mission = 7;

        // Arriving at the computer hides the main panel, and the desktop opens after its question.
        scene.Find(MainPanelPrefab.CanvasName)!.SetActive(false);
        pc.OpenPc();
        pc.clickedFilesButton();
        Shot("pc-delete-file");
        pc.clickedDeleteFile();
        pc.StartSequence(pc.WindowMessagePC("File successfully deleted!", false, false, true));
        Shot("pc-file-deleted");

        // Checked only after the last picture is saved, so a blank one does not keep the others
        // from being written for a person to look at.
        foreach (var file in shots)
        {
            var picture = PngPicture.Read(file);
            var colours = new HashSet<(byte, byte, byte)>();
            // Every ninth pixel in both directions is enough and keeps the check quick: 1280 by
            // 720 gives 143 * 80 = 11,440 samples.
            for (int y = 0; y < picture.Height; y += 9)
            {
                for (int x = 0; x < picture.Width; x += 9)
                {
                    colours.Add(picture.Pixel(x, y));
                }
            }

            // A screen filled with one flat colour would count 1, so the limit of 16 asks for real
            // content without fixing what it looks like.
            Assert.True(colours.Count >= 16, Path.GetFileName(file) + " is nearly blank");
        }
    }
}
