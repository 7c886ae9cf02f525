using System.Diagnostics;
using System.Numerics;

namespace Varnicle.Engine.Raylib.Tests.Input;

/// <summary>
/// Real keyboard and mouse events, sent to the window by the X server's test extension (xdotool),
/// reach the engine's input as presses, repeats, typed characters and pointer clicks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const string Title = "Varnicle input test";

    [InputFact]
    public void Keys_typed_characters_repeats_and_clicks_reach_the_engine_and_escape_does_not_close_the_window()
    {
        var r = RunScripted(
            targetFps: 60,
            frameCap: 1800,
            "mousemove --window %1 40 30 " +
            "mousedown 1 sleep 0.1 mouseup 1 mousedown 3 sleep 0.1 mouseup 3 keydown shift sleep 0.1 key h sleep 0.1 keyup shift type 'i!' " +
            "&& xdotool key --delay 0 BackSpace Escape && xdotool keydown a sleep 1 keyup a && xdotool key F12");
        Assert.StartsWith("Hi!aa", r.Typed.ToString(), StringComparison.Ordinal);
        Assert.Contains(Key.H, r.HeldWithShift);

        // Tapped together within one frame: each still counts as pressed.
        Assert.Contains(Key.Backspace, r.Pressed);
        Assert.Contains(Key.Escape, r.Pressed);
        Assert.Contains(Key.A, r.Pressed);
        Assert.Contains(Key.A, r.Repeated);
        Assert.Equal(1, r.RightPresses);
        var click = Assert.Single(r.LeftPresses);
        Assert.Equal(new Vector2(40, 30), click);
    }

    [InputFact]
    public void Clicks_and_shift_tab_quicker_than_a_slow_frame_each_arrive_once_in_order()
    {
        // Eight frames a second, as on a slow school computer: every press below is let go within a few milliseconds.
        var recorder = RunScripted(
            targetFps: 8,
            frameCap: 400,
            "mousemove --window %1 50 60 sleep 0.5 " +
            "mousedown 1 sleep 0.004 mouseup 1 sleep 0.004 mousedown 1 sleep 0.004 mouseup 1 sleep 0.004 mousedown 3 sleep 0.004 mouseup 3 " +
            "keydown shift sleep 0.004 keydown Tab sleep 0.004 keyup Tab sleep 0.004 keyup shift sleep 0.004 keydown Tab sleep 0.004 keyup Tab sleep 0.3 key F12");
        Assert.Equal(
            [
                "down Left", "up Left", "down Left", "up Left", "down Right", "up Right",
                "down LeftShift", "down Tab+Shift", "up Tab+Shift", "up LeftShift", "down Tab", "up Tab",
            ],
            recorder.Events.TakeWhile(e => e != "down F12"));
        Assert.Equal(new Vector2(50, 60), Assert.Single(recorder.LeftPresses.Distinct()));
    }

    /// <summary>
    /// Opens the test window at <paramref name="targetFps"/> with an input recorder, runs the xdotool
    /// <paramref name="script"/> on it once it shows (the window is <c>%1</c>), and returns what the
    /// recorder saw; the run ends at the script's F12, and <paramref name="frameCap"/> only stops a run
    /// whose events never came.
    /// </summary>
    private static InputRecorder RunScripted(int targetFps, int frameCap, string script)
    {
        using var content = new TestContent(withFonts: false);

        // Real input goes to the focused window: no other test's window may open meanwhile.
        using var display = DisplayLock.Acquire();
        InputRecorder? recorder = null;
        Process? xdotool = null;
        var run = WindowThread.Run(() =>
        {
            var log = new MemoryDebugLog();
            using var window = new RaylibWindow(new WindowOptions { Width = 320, Height = 240, Title = Title, TargetFps = targetFps, ContentRoot = content.Root });
            var services = WindowRun.ServicesFor(window, log);
            var manager = new SceneManager(services);
            manager.Register("Input", s =>
            {
                s.CreateObject("Camera").AddComponent<Camera>();
                recorder = s.CreateObject("Recorder").AddComponent<InputRecorder>();
            });
            manager.LoadScene("Input");

            // The window exists now; the events are sent while the frame loop runs.
            xdotool = Process.Start(new ProcessStartInfo("sh")
            {
                ArgumentList =
                {
                    "-c",
                    $"timeout 20 xdotool search --sync --onlyvisible --name '{Title}' windowraise windowfocus --sync " + script,
                },
                RedirectStandardError = true,
            });

            int code = window.Run(manager, services, frames: frameCap);
            return (Code: code, Frames: window.FramesDrawn);
        });

        if (!xdotool!.WaitForExit(30_000))
        {
            xdotool.Kill(entireProcessTree: true);
            Assert.Fail("xdotool did not finish");
        }

        Assert.True(xdotool.ExitCode == 0, "xdotool failed (did the window show?): " + xdotool.StandardError.ReadToEnd());
        Assert.True(run.Frames < frameCap, "the end key never arrived");
        return recorder!;
    }
}
