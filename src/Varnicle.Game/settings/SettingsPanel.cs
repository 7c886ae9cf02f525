namespace Varnicle.Game.Settings;

/// <summary>
/// The settings panel: one button per setting, each showing its value and moving it on to the next
/// when clicked, pressed with Return or Space, or with its number key (1–5); Escape or "Back"
/// closes it and gives the keyboard back to the control that opened it; while it is open Tab and
/// Shift+Tab go round its own buttons. Every change is kept in the preference store and takes effect
/// at once. F11 switches full screen in any scene, open or not.
/// </summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? panel;
    public Text? textSizeLabel;
    public Text? readingSpeedLabel;
    public Text? soundVolumeLabel;
    public Text? fullScreenLabel;
    public Text? reducedMotionLabel;
    public SceneObject? first;

    private SceneObject? openedFrom;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    private GameSettings Settings => GameSettings.Of(Services);

    protected override void Start() => Refresh();

    public void Open()
    {
        if (panel is null)
        {
            return;
        }

        openedFrom = Scene.Ui.Focused;
        Refresh();
        panel.SetActive(true);

        // While it is open, Tab goes round its buttons only.
        Scene.Ui.FocusScope = panel;
        if (first is not null)
        {
            Scene.Ui.SetFocus(first);
        }
    }

    public void Close()
    {
        if (panel is null || !panel.ActiveSelf)
        {
            return;
        }

        panel.SetActive(false);
        if (ReferenceEquals(Scene.Ui.FocusScope, panel))
        {
            Scene.Ui.FocusScope = null;
        }

        var back = openedFrom;
        openedFrom = null;

        // After this frame's keys: the Escape that closed the panel would otherwise drop the focus again.
        StartSequence(GiveFocusBack(back));
    }

    private IEnumerator<object?> GiveFocusBack(SceneObject? to)
    {
        yield return null;
        if (to is { ActiveInHierarchy: true } && !IsOpen)
        {
            Scene.Ui.SetFocus(to);
        }
    }

    public void NextTextSize()
    {
        var settings = Settings;
        settings.TextSize = GameSettings.Next(settings.TextSize, GameSettings.TextSizes);
        settings.Apply(Services);
        Refresh();
    }

    public void NextReadingSpeed()
    {
        var settings = Settings;
        settings.ReadingSpeed = (settings.ReadingSpeed + 1) % GameSettings.ReadingSpeeds.Length;
        Refresh();
    }

    public void NextSoundVolume()
    {
        var settings = Settings;
        settings.SoundVolume = GameSettings.Next(settings.SoundVolume, GameSettings.SoundVolumes);
        settings.Apply(Services);
        Refresh();
    }

    public void SwitchFullScreen()
    {
        var settings = Settings;
        settings.FullScreen = !settings.FullScreen;
        settings.Apply(Services);
        Refresh();
    }

    public void SwitchReducedMotion()
    {
        var settings = Settings;
        settings.ReducedMotion = !settings.ReducedMotion;
        settings.Apply(Services);
        Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11))
        {
            SwitchFullScreen();
        }

        if (!IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Digit1))
        {
            NextTextSize();
        }
        else if (Input.GetKeyDown(Key.Digit2))
        {
            NextReadingSpeed();
        }
        else if (Input.GetKeyDown(Key.Digit3))
        {
            NextSoundVolume();
        }
        else if (Input.GetKeyDown(Key.Digit4))
        {
            SwitchFullScreen();
        }
        else if (Input.GetKeyDown(Key.Digit5))
        {
            SwitchReducedMotion();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    private void Refresh()
    {
        var settings = Settings;
        Set(textSizeLabel, $"Text size: {settings.TextSize} %");
        Set(readingSpeedLabel, $"Reading speed: {GameSettings.ReadingSpeeds[settings.ReadingSpeed]}");
        Set(soundVolumeLabel, $"Sound volume: {settings.SoundVolume} %");
        Set(fullScreenLabel, $"Full screen (F11): {(settings.FullScreen ? "On" : "Off")}");
        Set(reducedMotionLabel, $"Reduced motion: {(settings.ReducedMotion ? "On" : "Off")}");
    }

    private static void Set(Text? label, string content)
    {
        if (label is not null && label.Content != content)
        {
            label.Content = content;
        }
    }
}
