/*
 * Starts the built game as a separate dotnet process and judges it from outside, by its exit code
 * and the picture it leaves. The process works in a temporary folder that also holds its data and
 * screenshot and is deleted in the end, whatever the result. Its output is collected throughout,
 * so that each failure message can show it.
 */
using System.Diagnostics;

namespace Varnicle.Game.Tests.Window;

public sealed class WindowSmokeTests
{
    /// <summary>
    /// Runs the real program in its real window for some frames, saves a screenshot and checks that
    /// the picture shows a scene: not blank, not a single colour.
    /// </summary>
    [WindowFact]
    public void The_game_opens_its_window_and_draws_the_menu()
    {
        string dir = Directory.CreateTempSubdirectory("varnicle-smoke-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shots", "menu.png");
            string program = Path.Combine(AppContext.BaseDirectory, "Varnicle.dll");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            foreach (string a in new[] { program, "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
            {
                start.ArgumentList.Add(a);
            }

            // Its window takes the focus: no other test may be sending real input meanwhile.
            using var display = DisplayLock.Acquire();
            using var process = Process.Start(start)!;
            // Both streams are read while the game runs. If they were read only after the wait, a
            // full pipe could block the game and it would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            bool exited = process.WaitForExit(TimeSpan.FromSeconds(120));
            if (!exited)
            {
                // A killed game closes its streams, so the reads below can end and the failure can
                // show what was printed.
                process.Kill(entireProcessTree: true);
            }

            string output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
            Assert.True(exited, "The game did not exit after its frames:\n" + output);
            Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}:\n{output}");
            Assert.True(File.Exists(shot), "No screenshot was written:\n" + output);

            var picture = PngPicture.Read(shot);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Every seventh pixel each way is enough: 183 columns by 103 rows, 18849 samples of a
            // 1280×720 picture. A blank picture gives one colour, far below the 16 asked for.
            for (int y = 0; y < picture.Height; y += 7)
            {
                for (int x = 0; x < picture.Width; x += 7)
                {
                    colours.Add(picture.Pixel(x, y));
                }
            }

            Assert.True(colours.Count >= 16, $"The screenshot shows only {colours.Count} colours: the scene was not drawn.");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
