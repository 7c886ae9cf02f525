/*
 * Drives the settings panel through a headless host by keys and clicks, and checks both the texts
 * shown and the values that reach the services. Panel tests log in through the menu with a
 * scripted reply, then open the settings from the start panel. Preferences go to a file in a
 * temporary folder, so a second host on the same file plays the part of a restarted game. The
 * bubble tests skip the panel and set the values directly, to see their effect on speech bubbles.
 */
using Varnicle.Game.Tests.Account;

namespace Varnicle.Game.Tests.Settings;

/// <summary>The settings panel as a player meets it: opened from the start panel or the school, changed by number keys and clicks, kept across a restart.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private const string Panel = SettingsPanelPrefab.CanvasName + "/Panel/Settings";
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and no saved
    /// setting leaks into another. Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("varnicle-settings-").FullName;

    private string PreferencesFile => Path.Combine(dir, "preferences.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Ends on the start panel, where the settings button is. The login reply is queued before the
    /// button is pressed, and the assertion stops a test early if the login didn't go through.
    /// </summary>
    private (HeadlessHost Host, ScriptedFormClient Server) LoggedIn()
    {
        var server = new ScriptedFormClient();
        var host = new HeadlessHost(http: server, preferencesPath: PreferencesFile);
        MenuFixture.Load(host);
        server.Enqueue("check.php", "Success|Ann|1");
        MenuFixture.Fill(host, MenuFixture.Login + "/Name", "ann");
        MenuFixture.Fill(host, MenuFixture.Login + "/Password", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        return (host, server);
    }

    [Fact]
    public void Defaults_are_the_game_as_it_was_and_every_change_takes_effect_at_once_and_survives_a_restart()
    {
        var (host, _) = LoggedIn();
        Assert.False(host.IsShown(Panel));
        MenuFixture.Press(host, MenuFixture.Start + "/SettingsButton");

        Assert.True(host.IsShown(Panel));
        // The first button has the focus on opening; the Return press further down relies on it.
        Assert.Equal(Panel + "/TextSize", host.Scene.Ui.Focused?.Path);
        Assert.Equal("Text size: 100 %", host.TextOf(Panel + "/TextSize/Text"));
        Assert.Equal("Reading speed: Normal", host.TextOf(Panel + "/ReadingSpeed/Text"));
        Assert.Equal("Sound volume: 100 %", host.TextOf(Panel + "/SoundVolume/Text"));
        Assert.Equal("Full screen (F11): Off", host.TextOf(Panel + "/FullScreen/Text"));
        Assert.Equal("Reduced motion: Off", host.TextOf(Panel + "/ReducedMotion/Text"));
        Assert.Equal(["1", "2", "3", "4", "5", "Esc"], new[] { "TextSize", "ReadingSpeed", "SoundVolume", "FullScreen", "ReducedMotion", "Back" }.Select(b => host.TextOf($"{Panel}/{b}/Key")));
        // The scale is the text size divided by 100, so 100 % is 1 and 150 % is 1.5.
        Assert.Equal(1f, host.Services.UiScale);

        // By number key, by Return on the focused button, and by a click.
        host.Press(Key.Digit1);
        // Return acts on the focused text size button, so with the number key before it the size
        // moves two steps, from 100 to 150. Reading speed also gets two presses and goes round
        // from Normal past Fast to Slow.
        host.Press(Key.Enter);
        host.Press(Key.Digit2);
        host.Press(Key.Digit2);
        host.Click(Panel + "/SoundVolume");
        host.Press(Key.Digit3);
        host.Press(Key.Digit4);
        host.Press(Key.Digit5);

        Assert.Equal("Text size: 150 %", host.TextOf(Panel + "/TextSize/Text"));
        Assert.Equal("Reading speed: Slow", host.TextOf(Panel + "/ReadingSpeed/Text"));
        Assert.Equal("Sound volume: 25 %", host.TextOf(Panel + "/SoundVolume/Text"));
        Assert.Equal("Full screen (F11): On", host.TextOf(Panel + "/FullScreen/Text"));
        Assert.Equal("Reduced motion: On", host.TextOf(Panel + "/ReducedMotion/Text"));
        Assert.Equal(1.5f, host.Services.UiScale);
        Assert.Equal(0.25f, host.Services.SoundVolume);
        Assert.True(host.Services.Screen.FullScreen);

        // F11 switches full screen back, here as anywhere; Escape closes and gives the keyboard back.
        host.Press(Key.F11);
        Assert.False(host.Services.Screen.FullScreen);
        host.Press(Key.Escape);
        Assert.False(host.IsShown(Panel));
        Assert.Equal(MenuFixture.Start + "/SettingsButton", host.Scene.Ui.Focused?.Path);

        // A new host on the same file stands for the restart. Full screen comes back off, so the
        // F11 press was saved as well as the button's change. Reading speed 0 is Slow, yet the
        // time per character is 0 because reduced motion overrides it.
        var restarted = new HeadlessHost(preferencesPath: PreferencesFile);
        var settings = GameSettings.Of(restarted.Services);
        settings.Apply(restarted.Services);
        Assert.Equal((150, 0, 25, false, true), (settings.TextSize, settings.ReadingSpeed, settings.SoundVolume, settings.FullScreen, settings.ReducedMotion));
        Assert.Equal(1.5f, restarted.Services.UiScale);
        Assert.Equal(0f, settings.TimePerCharacter);
    }

    /// <summary>
    /// Tabs once per button, so each direction must make a full round and end where it started. A
    /// focus that escaped to the start panel behind would put a foreign path in the list.
    /// </summary>
    [Fact]
    public void Tab_and_shift_tab_go_round_the_open_panel_only_and_the_start_panel_gets_them_back_on_closing()
    {
        var (host, _) = LoggedIn();
        MenuFixture.Press(host, MenuFixture.Start + "/SettingsButton");
        string[] all = [.. new[] { "TextSize", "ReadingSpeed", "SoundVolume", "FullScreen", "ReducedMotion", "Back" }.Select(b => $"{Panel}/{b}")];

        var forward = new List<string>();
        var backward = new List<string>();
        for (int i = 0; i < all.Length; i++)
        {
            host.Press(Key.Tab);
            forward.Add(host.Scene.Ui.Focused?.Path ?? "");
        }

        for (int i = 0; i < all.Length; i++)
        {
            host.Hold(Key.LeftShift);
            host.Press(Key.Tab);
            host.Release(Key.LeftShift);
            backward.Add(host.Scene.Ui.Focused?.Path ?? "");
        }

        // Focus starts on the first button, so the first Tab reaches the second and the sixth
        // returns to the first.
        Assert.Equal([.. all[1..], all[0]], forward);
        // Backwards starts from the first again: the last button comes first, then the middle ones
        // in reverse, then the first.
        Assert.Equal([all[^1], .. all[1..^1].Reverse(), all[0]], backward);

        host.Press(Key.Escape);
        host.Step();
        host.Press(Key.Tab);
        Assert.StartsWith(MenuFixture.Start + "/", host.Scene.Ui.Focused?.Path, StringComparison.Ordinal);
    }

    /// <summary>
    /// The line "Hello Anna" has 10 characters, so the expected time is 10 divided by the speed: 10
    /// / 20 = 0.5 seconds at normal. With reduced motion the time is 0 and a single step must show
    /// it all.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.5)]   // normal speed: 20 characters a second, 10 characters in half a second
    [InlineData(0, false, 1.0)]   // slow: 10 a second
    [InlineData(2, false, 0.25)]  // fast: 40 a second
    [InlineData(1, true, 0.0)]    // reduced motion: the whole line at once
    public void A_bubble_types_at_the_reading_speed_and_shows_the_line_whole_with_reduced_motion(int speed, bool reducedMotion, double secondsToType)
    {
        var (host, player, _) = GameFixture.TwoBubbles();
        var settings = GameSettings.Of(host.Services);
        settings.ReadingSpeed = speed;
        settings.ReducedMotion = reducedMotion;

        player.Setup("Hello Anna");
        host.Step();
        if (secondsToType > 0)
        {
            // Checks at half the time that the line is unfinished, then runs on to 1.2 times the
            // expected time. At normal speed that is 0.25 and 0.6 seconds; the spare fifth absorbs
            // rounding to whole frames.
            host.StepSeconds(secondsToType * 0.5);
            Assert.True(player.textWriter!.characterIndex < 10, "typed out too early");
            host.StepSeconds(secondsToType * 0.7);
        }

        Assert.Equal(10, player.textWriter!.characterIndex);
    }

    [Fact]
    public void Bubbles_grow_with_the_text_size_and_their_box_with_them()
    {
        var (host, player, _) = GameFixture.TwoBubbles();
        player.Setup("Sorry, I can't do it right now.");
        var normal = player.dialogBox!.Size;

        // The scale is set straight on the services and the same line is set up again, so the two
        // boxes differ by the text size alone.
        host.Services.UiScale = 1.5f;
        player.Setup("Sorry, I can't do it right now.");
        var large = player.dialogBox!.Size;

        // The text wraps inside the bubble's width and the box keeps its margin, so its area grows by less than 1.5².
        Assert.InRange(large.X * large.Y / (normal.X * normal.Y), 1.4f, 2.3f);
    }
}
