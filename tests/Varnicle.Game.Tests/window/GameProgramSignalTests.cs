using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The real program with its bundled server, in its real window, asked to end as a desktop or a terminal
/// asks: it closes its window, stops its server and exits cleanly.
/// </summary>
public sealed partial class GameProgramSignalTests
{
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task The_game_ends_cleanly_and_stops_its_server_when_asked_to(string signal)
    {
        string dir = Directory.CreateTempSubdirectory("varnicle-signal-").FullName;
        string logFile = Path.Combine(dir, "data", "logs", "varnicle.log");
        try
        {
            // Started as from a terminal: a test run started in the background ignores Ctrl+C, and its children
            // would inherit that (and rightly not react); env gives the game the signals' default handling back.
            var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            foreach (string a in new[] { "--default-signal=INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Varnicle.dll"), "--data-dir", Path.Combine(dir, "data") })
            {
                start.ArgumentList.Add(a);
            }

            // Its window takes the focus: no other test may be sending real input meanwhile.
            using var display = DisplayLock.Acquire();
            using var game = Process.Start(start)!;
            var output = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
            try
            {
                // Running: the bundled server answers, and the window has drawn its menu.
                string address = await UntilAsync(() => ServerAddress().Match(ReadLog(logFile)) is { Success: true } m ? m.Groups[1].Value : null, game, "the bundled server to start");
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                Assert.Equal("ok", await http.GetStringAsync(address + "/health"));
                await UntilAsync(() => WindowShown() ? "shown" : null, game, "the window to open");

                using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                {
                    await kill.WaitForExitAsync();
                }

                // A few seconds, however busy the machine: the frame loop only has to notice.
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                try
                {
                    await game.WaitForExitAsync(limit.Token);
                }
                catch (OperationCanceledException)
                {
                    Assert.Fail($"The game was still running 20 s after SIG{signal}:\n{ReadLog(logFile)}");
                }

                string log = ReadLog(logFile);
                Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode} after SIG{signal}:\n{log}");
                Assert.Contains("The bundled game server has stopped.", log, StringComparison.Ordinal);
                await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(address + "/health"));
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }

                await output;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"The bundled game server is up at (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ServerAddress();

    private static string ReadLog(string path)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The program's window is on the display (xdotool finds it by its title), or xdotool is not there to ask.</summary>
    private static bool WindowShown()
    {
        var search = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        search.ArgumentList.Add("-c");
        search.ArgumentList.Add("command -v xdotool >/dev/null || exit 0; xdotool search --onlyvisible --name '^Varnicle$'");
        using var p = Process.Start(search)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Waits until <paramref name="read"/> gives a value; the game ending first fails. The three minutes only
    /// catch a game that hangs: a busy machine slows the start by seconds, not minutes.
    /// </summary>
    private static async Task<string> UntilAsync(Func<string?> read, Process game, string what)
    {
        var waited = Stopwatch.StartNew();
        string? value;
        while ((value = read()) is null)
        {
            Assert.False(game.HasExited, $"The game ended (exit code {(game.HasExited ? game.ExitCode : 0)}) while waiting for {what}.");
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(3), $"The game hung while waiting for {what}.");
            await Task.Delay(100);
        }

        return value;
    }
}
