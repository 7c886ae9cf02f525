/*
 * Drives the settings panel in a real raylib window and measures whether its layout fits. A
 * window, the game services and the scene manager are built by hand, with a fixed clock and a
 * scripted form client, and the school scene is loaded. The panel is opened once, then stepped
 * through the text sizes. Each size is drawn, saved as a picture and measured from the scene's own
 * rectangles, so the pictures are for people and the checks never read them.
 */
using Varnicle.Engine.Raylib;
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The settings panel drawn by the real window with the real fonts, over the school, at each text
/// size: saved as pictures (into VARNICLE_SHOTS when set) and checked to fit the window.
/// </summary>
public sealed class SettingsWindowTests
{
    private const string Board = SettingsPanelPrefab.CanvasName + "/Panel/Settings";

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_settings_panel_fits_the_window_at_every_text_size(int width, int height)
    {
        string dir = ShotsFolder.Get();
        using var display = DisplayLock.Acquire();
        var log = new MemoryDebugLog();
        using var window = new RaylibWindow(new WindowOptions { Width = width, Height = height, Title = "Varnicle settings", TargetFps = 60, ContentRoot = ContentLibrary.DefaultRoot, Log = log });
        var prefs = new PreferenceStore(null, log);
        prefs.SetString(GameServerClient.UsernameKey, "ada");
        var services = new GameServices(log, prefs, new MemoryCredentialStore(), window.TextMeasurer, window.Audio, new RangeRandom().Missions(5), new FixedClock(new DateTime(2026, 9, 14)), window.Screen, new ScriptedFormClient(), HeadlessHost.DefaultServerAddress);
        var manager = new SceneManager(services);
        GameScenes.Register(manager, new ContentLibrary(ContentLibrary.DefaultRoot, log));
        manager.LoadScene(SceneNames.School);
        window.Run(manager, services, frames: 2);
        var scene = manager.ActiveScene!;
        var settings = scene.Find(SettingsPanelPrefab.CanvasName)!.GetComponent<SettingsPanel>()!;
        settings.Open();
        foreach (int size in GameSettings.TextSizes)
        {
            // Steps through the panel's own size switch, not by writing the preference. The loop
            // ends only if stepping reaches each entry of TextSizes.
            while (GameSettings.Of(services).TextSize != size)
            {
                settings.NextTextSize();
            }

            string file = Path.Combine(dir, $"{width}x{height}-settings-{size}.png");
            Assert.Equal(0, window.Run(manager, services, 10, file));
            float scale = scene.Find(SettingsPanelPrefab.CanvasName)!.GetComponent<Canvas>()!.ScaleFactor;
            var board = scene.FindPath(Board)!.GetComponent<RectTransform>()!.CanvasRect;
            // CanvasRect is in canvas units, so the far edges are multiplied by the scale to
            // compare them with window pixels. The near edges are compared with 0, where a
            // positive scale changes nothing.
            Assert.True(board.MinX >= 0 && board.MinY >= 0 && board.MaxX * scale <= width && board.MaxY * scale <= height, $"at {size} % the panel {board} (×{scale}) leaves the {width}×{height} window");
            foreach (var row in new[] { "TextSize", "ReadingSpeed", "SoundVolume", "FullScreen", "ReducedMotion" })
            {
                var caption = scene.FindPath($"{Board}/{row}/Text")!.GetComponent<Text>()!;
                var box = caption.GetComponent<RectTransform>()!.CanvasRect;
                // A caption that wraps fails even if it is narrow enough. The half unit allows for
                // rounding in the measured width.
                Assert.True(caption.Layout.Lines.Count == 1 && caption.RenderedSize.X <= box.Width + 0.5f, $"at {size} % \"{caption.Content}\" does not fit its button");
            }
        }
    }
}
