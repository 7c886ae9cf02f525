using System.Numerics;
using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The explanation drawn by the real window in each of its places: in the school beside a classmate's
/// thanks and the player's line, over the task screen, above the computer's message and above the phone.
/// Each picture is saved (into VARNICLE_SHOTS when set, for a person to look at) and must show the box's
/// light text at the place the layout gave it.
/// </summary>
public sealed class ExplanationPlacesWindowTests
{
    private const string Why = "The dot joins two texts into one; + only adds numbers, so 'a' + 'b' is no text at all in PHP.";

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 800)]
    public void The_explanation_keeps_a_place_of_its_own_in_the_school_the_task_screen_the_computer_and_the_phone(int width, int height)
    {
        string dir = ShotsFolder.Get();
        using var school = SchoolWindow.Open(width, height, "Varnicle explanation", new RangeRandom(), savedPreferences: true);
        var (window, manager, services, http, scene) = (school.Window, school.Manager, school.Services, school.Http, school.Scene);
        var player = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;
        var backpack = scene.Find("BackpackManager")!.GetComponent<BackpackManager>()!;
        var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;
        var explanation = tasks.explanationPanel!;
        backpack.AddBackpackItem(BackpackManager.PlayItem);
        player.PressedBackpackButton();
        backpack.PressedItemBackpackButton(scene.FindPath(BackpackPanelPrefab.CanvasName + "/Panel/Item4")!);
        window.Run(manager, services, frames: 5);

        void Shot(string name)
        {
            string file = Path.Combine(dir, $"{width}x{height}-explanation-{name}.png");
            Assert.Equal(0, window.Run(manager, services, 20, file));
            var box = explanation.WindowRect;
            Assert.True(box is not null, name + ": the explanation is shown");
            Assert.True(LightTextPixels(PngPicture.Read(file), box!.Value) > 40, name + ": no explanation text where the box lies");
        }

        // In the school: Emma at the bottom of Classroom B thanks the student who stands below her.
        var emma = scene.FindPath("School/Classmates/Emma")!;
        foreach (var camera in scene.Find("School/Areas")?.Children ?? scene.FindPath("School/Areas")!.Children)
        {
            camera.SetActive(camera.GetComponent<CameraFollow>()!.bounds.Contains(emma.Position2D));
        }

        scene.Find("Player")!.GetComponent<Rigidbody2D>()!.Position = emma.Position2D - new Vector2(0, 1.4f);
        window.Run(manager, services, frames: 5);
        var bubble = emma.Find(PlayerInteraction.BubbleName)!;
        bubble.SetActive(true);
        bubble.GetComponent<ChatBubble>()!.Setup(MissionTexts.Thanks);
        player.StartSequence(player.PlayerTalk(MissionTexts.Accept, 20, false));
        explanation.Show(Why, "$a . $b");
        Shot("school");
        explanation.Hide();
        bubble.SetActive(false);

        // Over the task screen, with a practice question open.
        http.Enqueue("getquestion.php", "Which operator joins two texts in PHP?.|.+.|.&.|.*.|...|.29.|.Strings.|." + Why);
        player.StartSequence(tasks.GetQuestion(TasksManager.Multiple, false));
        window.Run(manager, services, frames: 5);
        explanation.ShowRight(Why);
        Shot("task-screen");
        tasks.pressedBackPcTasksButton();
        explanation.Hide();

        // Above the computer: its message, with the backpack the only control.
        var pc = scene.FindPath("School/PcArea")!.GetComponent<PCAreaInteraction>()!;
        player.mission = 5;
        pc.StartSequence(pc.WindowMessagePC("Please, insert usb stick.", true, true, false));
        explanation.ShowRight(Why);
        Shot("computer");
        pc.EnableMainCanvas();
        scene.Find(ComputerScreenPrefab.CanvasName)!.SetActive(false);
        player.mission = 0;
        explanation.Hide();

        // Above the phone, on its locked screen.
        http.Enqueue("getquestion.php", "Type the line that prints the text Hi..|.echo 'Hi';.|.41.|.Echo and print.|." + Why);
        player.PressedPhoneButton();
        window.Run(manager, services, frames: 10);
        Assert.True(scene.FindPath(PhoneSteps.Locked + "/QuestionText")!.ActiveInHierarchy);
        explanation.Show(Why, "echo 'Hi';");
        Shot("phone");
    }

    /// <summary>Pixels of the explanation's light text colour inside the box (a window-pixel rectangle, origin at the bottom left).</summary>
    private static int LightTextPixels(PngPicture picture, Rect2 box)
    {
        int count = 0;
        for (int y = (int)(picture.Height - box.MaxY); y < (int)(picture.Height - box.MinY); y++)
        {
            for (int x = (int)box.MinX; x < (int)box.MaxX; x++)
            {
                if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height)
                {
                    continue;
                }

                var (r, g, b) = picture.Pixel(x, y);
                if (r > 220 && g > 210 && b > 180)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
