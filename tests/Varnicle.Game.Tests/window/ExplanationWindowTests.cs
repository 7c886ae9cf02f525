using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Window;

/// <summary>The explanation panel in the real window, over a question from the bundled server.</summary>
public sealed class ExplanationWindowTests
{
    [WindowFact]
    public async Task After_a_wrong_answer_the_window_shows_the_line_on_it_the_right_answer_and_why_at_the_top()
    {
        await using var server = await BundledServer.StartAsync("explain");
        string shot = Path.Combine(server.Folder, "explanation.png");
        var log = new MemoryDebugLog();
        using var display = DisplayLock.Acquire();
        using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
        using var http = new HttpFormClient(log);
        var services = new GameServices(log, new PreferenceStore(null, log), new MemoryCredentialStore(), window.TextMeasurer, window.Audio,
            new SeededRandom(1), new SystemClock(), window.Screen, http, server.Address);
        var content = new ContentLibrary(ContentLibrary.DefaultRoot, log);
        var manager = new SceneManager(services);
        TasksManager? tasks = null;
        manager.Register("Explanation", s =>
        {
            s.CreateObject("TextWriter").AddComponent<TextWriter>();
            var mainPanel = SceneKit.Canvas(s, "MainCanvas", 0).AddComponent<MainPanel>();
            var (body, _) = PlayerPrefab.Build(s, content, System.Numerics.Vector2.Zero);
            var player = body.AddComponent<PlayerInteraction>();
            (tasks, var screen) = TaskScreenPrefab.Build(s, content, body);
            tasks.Wire(screen, new TaskSchool(mainPanel, body, player));
            player.Wire(mainPanel: mainPanel, taskCanvas: tasks.tasksCanvas, tasksManager: tasks);
            s.CreateObject("Player's hand").AddComponent<WrongAnswerer>().tasks = tasks;
            s.CreateObject("Shutter").AddComponent<EndWhen>().condition = () => tasks.explanationPanel!.IsShown;
        });
        manager.LoadScene("Explanation");

        // The question comes from the server, is answered wrong, and the picture is taken while its mark and the
        // explanation are on the screen, however long the reply takes on a busy machine.
        Assert.Equal(0, window.Run(manager, services, frames: 60 * 60 * 5, screenshotPath: shot));

        var panel = tasks!.explanationPanel!;
        Assert.True(panel.IsShown, string.Join("\n", log.Lines));
        // The shipped bank gives every wrong answer its line, which comes first.
        var picked = tasks.answers.First(a => a != tasks.rightAnswer);
        Assert.NotNull(tasks.Session.FeedbackFor(picked));
        Assert.StartsWith(tasks.Session.FeedbackFor(picked) + "\n" + ExplanationPanel.RightAnswerLabel + tasks.rightAnswer + "\n", panel.text!.PlainText, StringComparison.Ordinal);
        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(LightPixels(picture, 0, 110) > 200, "The top of the window shows no explanation text.");
        if (Environment.GetEnvironmentVariable("VARNICLE_SCREENSHOT_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "explanation.png"), overwrite: true);
        }
    }

    /// <summary>Pixels of the light text colour in a band of rows: the explanation's letters on its dark box.</summary>
    private static int LightPixels(PngPicture picture, int top, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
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
