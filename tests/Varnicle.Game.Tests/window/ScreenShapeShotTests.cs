using System.Numerics;
using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The task screen of each kind, the phone, the computer and a speech bubble at the school's top
/// wall, drawn by the real window at the shapes students have (4:3, 16:9, 21:9, a tall one), the
/// window resized from one to the next as a player drags its corner. Each is saved as a picture
/// (into VARNICLE_SHOTS when set, for a person to look at) and checked to fill the window and not be blank.
/// </summary>
public sealed class ScreenShapeShotTests
{
    private static readonly (int Width, int Height)[] Shapes = [(1024, 768), (1280, 720), (1600, 900), (2560, 1080), (720, 800)];

    [WindowFact]
    public void The_task_screens_the_phone_the_computer_and_a_bubble_at_the_top_wall_are_drawn_at_every_shape()
    {
        string dir = ShotsFolder.Get();
        using var display = DisplayLock.Acquire();
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions { Width = Shapes[0].Width, Height = Shapes[0].Height, Title = "Varnicle screenshots", TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
        var http = new ScriptedFormClient();
        var prefs = new PreferenceStore(null, log);
        prefs.SetString(GameServerClient.UsernameKey, "ada");
        var random = new RangeRandom();
        var services = new GameServices(log, prefs, new MemoryCredentialStore(), window.TextMeasurer, window.Audio, random, new FixedClock(new DateTime(2026, 9, 14)), window.Screen, http, HeadlessHost.DefaultServerAddress);
        var manager = new SceneManager(services);
        GameScenes.Register(manager, new ContentLibrary(ContentLibrary.DefaultRoot, log));
        var shots = new List<(string File, int Width, int Height)>();

        foreach (var (width, height) in Shapes)
        {
            window.Resize(width, height);
            for (int i = 0; i < 120 && (window.Screen.Width, window.Screen.Height) != (width, height); i++)
            {
                window.Run(manager, services, frames: 1);
            }

            Assert.Equal((width, height), (window.Screen.Width, window.Screen.Height));
            void Shot(string name, int frames)
            {
                string file = Path.Combine(dir, $"{width}x{height}-{name}.png");
                Assert.Equal(0, window.Run(manager, services, frames, file));
                shots.Add((file, width, height));
            }

            // At the principal's locked door, under the top wall: the player's line.
            var scene = Visit(manager, services, window);
            var door = scene.FindPath("School/" + ChangeArea.PrincipalDoorName)!.GetComponent<Collider2D>()!;
            foreach (var camera in scene.FindPath("School/Areas")!.Children)
            {
                camera.SetActive(camera.Name == "Camera_Corridor");
            }

            scene.Find("Player")!.GetComponent<Rigidbody2D>()!.Position = new Vector2(door.Center.X, door.Bounds.MinY - 0.3f);
            Shot("bubble-top-wall", 150);
            Assert.Equal(ChangeArea.LockedLine, scene.FindPath("Player/ChatBubble/Text")!.GetComponent<Text>()!.PlainText);

            // The three kinds of task, each asked for as a classmate's homework asks for it.
            foreach (var (kind, draw, reply) in new[]
            {
                ("choice", 0, "Which of these lines prints the text Hello, World! followed by a line break in PHP?.|.print('Hello, World!');.|.echo 'Hello, World!' . PHP_EOL;.|.printf('Hello');.|.echo \"Hello, World!\\n\";.|.17.|.Strings and output"),
                ("code", 1, "Write the line that prints the value of the variable $name followed by a line break, using echo and a double-quoted string.|.echo \"$name\\n\";.|.23.|.Variables and output"),
                ("gap", 2, "Make the page show Hi in a paragraph: <p>__1__ echo \"Hi\"__2__ __3__</p>. The browser then receives <p>__4__</p>..|.<?php.|.;.|.?>.|.Hi.|.echo.|.125.|.PHP in a web page"),
            })
            {
                scene = Visit(manager, services, window);
                random.QuestionTypes(draw);
                http.Enqueue("getquestion.php", reply);
                var homework = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;
                scene.Find(MainPanelPrefab.CanvasName)!.GetComponent<MainPanel>()!.Hide();
                homework.mission = 1;
                homework.doingTask = true;
                homework.RandomTask();
                Shot("task-" + kind, 30);
                Assert.True(scene.Find("TasksCanvas")!.GetComponent<Canvas>()!.IsDrawn, kind + " is on the screen");
            }

            // The phone: its question, then the apps once it is answered right, then the badges.
            scene = Visit(manager, services, window);
            var player = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;
            var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;
            var phone = scene.Find("PhoneManager")!.GetComponent<PhoneManager>()!;
            http.Enqueue("getquestion.php", "Type the first line of an if that is true when $day is \"Sat\" or \"Sun\", with || and the opening brace..|.if ($day == \"Sat\" || $day == \"Sun\") {.|.141.|.Conditions.|.|| is true when either side is true.");
            player.PressedPhoneButton();
            Shot("phone-locked", 20);
            http.Enqueue("getcoverage.php", "120.|.47.|.");
            scene.FindPath(PhoneSteps.Locked + "/InputCode")!.GetComponent<InputField>()!.Text = tasks.rightAnswer;
            tasks.PressedDoneButton();
            window.Run(manager, services, frames: 4 * 60);
            Shot("phone-apps", 20);
            http.Enqueue("getchappoints.php", "Variables.|.5.|.Echo and print.|.3.|.Strings.|.0.|.Numbers and operators.|.2.|.Conditions.|.0.|.Loops.|.1.|.Arrays.|.0.|.Functions.|.0.|.");
            phone.PressedBadgesButton();
            Shot("phone-badges", 20);

            // The computer, as the file mission shows it: its message, then the desktop with the stick.
            scene = Visit(manager, services, window);
            var pc = scene.FindPath("School/PcArea")!.GetComponent<PCAreaInteraction>()!;
            scene.Find("Player")!.GetComponent<PlayerInteraction>()!.mission = 5;
            pc.StartSequence(pc.WindowMessagePC("Please, insert usb stick.", true, true, false));
            Shot("pc-insert-usb", 20);
            pc.StartSequence(pc.WindowMessagePC("USB successfully inserted!", false, true, false));
            window.Run(manager, services, frames: 150);
            Shot("pc-files-ready", 20);
        }

        foreach (var (file, width, height) in shots)
        {
            var picture = PngPicture.Read(file);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < picture.Height; y += 9)
            {
                for (int x = 0; x < picture.Width; x += 9)
                {
                    colours.Add(picture.Pixel(x, y));
                }
            }

            Assert.True(colours.Count >= 16, Path.GetFileName(file) + " is nearly blank");
        }
    }

    /// <summary>A new visit of the school with "Play" used, so the introduction is put away.</summary>
    private static Scene Visit(SceneManager manager, GameServices services, RaylibWindow window)
    {
        manager.LoadScene(SceneNames.School);
        window.Run(manager, services, frames: 2);
        var scene = manager.ActiveScene!;
        var backpack = scene.Find("BackpackManager")!.GetComponent<BackpackManager>()!;
        scene.Find("Player")!.GetComponent<PlayerInteraction>()!.PressedBackpackButton();
        backpack.PressedItemBackpackButton(scene.FindPath(BackpackPanelPrefab.CanvasName + "/Panel/Item" + Array.FindIndex(SchoolScene.Catalogue, c => c.Name == BackpackManager.PlayItem))!);
        window.Run(manager, services, frames: 2);
        return scene;
    }
}
