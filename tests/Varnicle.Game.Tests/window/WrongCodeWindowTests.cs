using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;
using Varnicle.Game.Tests.Tasks;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// A wrong line of code drawn by the real window, on the task screen and on the phone in a number hunt:
/// the panel at the top shows the typed line above the right one, each with its first difference in its
/// colour, then why. The pictures go into VARNICLE_SHOTS when set, for a person to look at.
/// </summary>
public sealed class WrongCodeWindowTests
{
    [WindowFact]
    public void A_wrong_line_shows_both_lines_with_their_difference_in_colour_on_the_task_screen_and_the_phone()
    {
        const int width = 1280, height = 720;
        string dir = ShotsFolder.Get();
        using var school = SchoolWindow.Open(width, height, "Varnicle wrong code", new RangeRandom());
        var (window, manager, services, http, scene) = (school.Window, school.Manager, school.Services, school.Http, school.Scene);
        var tasks = scene.Find(TaskScreenPrefab.ManagerName)!.GetComponent<TasksManager>()!;
        var player = scene.Find("Player")!.GetComponent<PlayerInteraction>()!;

        // Practice on the task screen: a function's name mistyped.
        http.Enqueue("getquestion.php", CodeEntryTests.BankReply(38));
        tasks.StartSequence(tasks.GetQuestion(TasksManager.Print, false));
        window.Run(manager, services, frames: 5);
        scene.FindPath(TaskRig.Panel + "/Task3/InputCode")!.GetComponent<InputField>()!.Text = "echo strtolower($name);";
        tasks.PressedDoneButton();
        string taskShot = Path.Combine(dir, $"{width}x{height}-code-wrong-task-screen.png");
        Assert.Equal(0, window.Run(manager, services, frames: 20, taskShot));

        // The mark's three seconds, then the practice question's check is over.
        window.Run(manager, services, frames: 200);

        // The phone in a number hunt, where a wrong line ends the hunt and the right one is told: = for ==.
        player.Missions.BeginNumberHunt();
        http.Enqueue("getquestion.php", CodeEntryTests.BankReply(65));
        player.PressedPhoneButton();
        window.Run(manager, services, frames: 5);
        scene.FindPath(PhoneSteps.Locked + "/InputCode")!.GetComponent<InputField>()!.Text = "if ($name = \"Ana\") {";
        tasks.PressedDoneButton();
        string phoneShot = Path.Combine(dir, $"{width}x{height}-code-wrong-phone.png");
        Assert.Equal(0, window.Run(manager, services, frames: 20, phoneShot));

        foreach (var shot in new[] { taskShot, phoneShot })
        {
            var picture = PngPicture.Read(shot);
            int typedMark = Count(picture, (r, g, b) => r > 220 && g is > 80 and < 130 && b is > 70 and < 120);
            int answerMark = Count(picture, (r, g, b) => r is > 70 and < 130 && g > 195 && b is > 105 and < 165);
            Assert.True(typedMark > 4, $"{Path.GetFileName(shot)} shows no difference marked in the typed line ({typedMark} pixels)");
            Assert.True(answerMark > 4, $"{Path.GetFileName(shot)} shows no difference marked in the right line ({answerMark} pixels)");
        }
    }

    /// <summary>Pixels of a colour in the top fifth of the picture, where the panel lies.</summary>
    private static int Count(PngPicture picture, Func<byte, byte, byte, bool> colour)
    {
        int count = 0;
        for (int y = 0; y < picture.Height / 5; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                if (colour(r, g, b))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
