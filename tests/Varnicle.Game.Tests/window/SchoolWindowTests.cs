using Varnicle.Engine.Raylib;

namespace Varnicle.Game.Tests.Window;

/// <summary>The school in its real window, played with real key presses sent by the X server's test extension.</summary>
public sealed class SchoolWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Title = "Varnicle school walk";

    [InputFact]
    public void Walking_through_a_door_and_back_with_real_keys_switches_the_camera_each_way()
    {
        var run = SchoolWindowRun.Start(Title, new ScriptedFormClient(), new SeededRandom(3), s =>
        {
            // A classmate the player walks into asks for help and stops the walk, and the classroom's entry
            // point is a step from Ben: this walk is about the doors, so the classmates are out of the way.
            s.FindPath("School/Classmates")!.SetActive(false);
            return s.CreateObject("Watcher").AddComponent<SchoolWatcher>();
        }, out var w);
        try
        {

            // Open the backpack with I and use "Play" with its number key.
            run.Press("i");
            run.Until(() => w.Now.BackpackOpen, "the backpack did not open");
            run.Press("5");
            run.Until(() => !w.Now.IntroShown, "Play did not start the game");

            // A key is let go some time after the game has done what the test waits for, more so on a busy
            // machine, so every walk ends at a wall or goes through a door along a wall: walking on changes nothing.
            // Along the corridor to the stretch between the water fountain and the first classroom's door, up to the
            // wall, then along the wall into the door.
            run.Hold("Left", () => w.Now.X <= 14f, "the player did not walk left", () => w.Now);
            run.Hold("Up", () => w.Now.Y >= 8.45f || w.Now.Area == "ClassroomA", "the player did not walk up to the corridor's wall", () => w.Now);
            if (w.Now.Area != "ClassroomA")
            {
                run.Hold(w.Now.X > 8.5f ? "Left" : "Right", () => w.Now.Area == "ClassroomA", "the door did not lead into the classroom", () => w.Now);
            }

            // Down to the classroom's front wall, then along it into the way out.
            run.Hold("Down", () => w.Now.Y <= 13.15f || w.Now.Area == "Corridor", "the player did not walk down in the classroom", () => w.Now);
            if (w.Now.Area != "Corridor")
            {
                run.Hold(w.Now.X < 10.5f ? "Right" : "Left", () => w.Now.Area == "Corridor", "the way back did not lead into the corridor", () => w.Now);
            }

            Assert.Equal(["Corridor", "ClassroomA", "Corridor"], w.AreasSeen);
            foreach (var (area, fps) in w.FramesPerSecond)
            {
                output.WriteLine($"{area}: {fps:F1} frames per second");
            }
        }
        finally
        {
            run.Close(() => w.Finish = true);
        }
    }
}
