using System.Diagnostics;
using Varnicle.Engine.Raylib.Tests.Infrastructure;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The real program started on a display it cannot use: it says why and ends with exit code 1,
/// whether the display fails the check before the window or only when the window library opens it.
/// </summary>
public sealed class GameProgramDisplayTests
{
    [Theory]
    [InlineData(FakeXServerMode.Closes, "The game's window cannot open: The display '{0}' does not answer as an X server")]
    [InlineData(FakeXServerMode.Refuses, "The game's window cannot open: The display '{0}' refused the game's window: " + FakeXServer.RefusalReason)]
    [InlineData(FakeXServerMode.WelcomesTheFirstOnly, "The game window could not be opened: X11: Failed to open display {0}.")]
    public async Task A_display_that_cannot_be_used_ends_the_game_with_a_reason_and_not_a_crash(FakeXServerMode mode, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var display = new FakeXServer(mode);
        string dir = Directory.CreateTempSubdirectory("varnicle-display-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Varnicle.dll"), "--data-dir", Path.Combine(dir, "data"), "--server", "http://127.0.0.1:9", "--frames", "5" })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["DISPLAY"] = display.Display;

            // Nothing else of the program may talk to the display first: no session bus to look up on it, no cookie file.
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(dir, "no-bus");
            start.Environment["XAUTHORITY"] = Path.Combine(dir, "no-xauthority");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(start)!;
            var output = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await game.WaitForExitAsync(limit.Token);
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }
            }

            string[] said = await output;
            string all = string.Join("\n", said);
            Assert.True(game.ExitCode == 1, $"The game ended with exit code {game.ExitCode}:\n{all}");
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, display.Display), said[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
