namespace Varnicle.Game.Missions;

/// <summary>
/// The main panel ("MainCanvas"): the player's on-screen controls while walking through the school.
/// Whoever opens a screen over the school hides it and whoever closes one shows it again; before
/// "Play" is used from the backpack, and while the computer waits for the USB stick, only the
/// backpack is on it. The panel's controls are reached through its named operations, never by
/// looking its children up.
/// </summary>
public sealed class MainPanel : Component
{
    [Wired] private SceneObject? backpack;
    [Wired] private Button? phone;

    /// <summary>The sound button's icon, which shows whether the sound is on.</summary>
    public SceneObject? SoundIcon { get; private set; }

    /// <summary>The item counter on the backpack button.</summary>
    public Text? ItemCount { get; private set; }

    /// <summary>The proximity meter's lamp and its text.</summary>
    public Image? Meter { get; private set; }

    public Text? MeterText { get; private set; }

    /// <summary>The mission label and the end-mission button.</summary>
    public Text? MissionText { get; private set; }

    public SceneObject? EndMission { get; private set; }

    /// <summary>Whether the panel is up (drawn and taking presses).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy && (GetComponent<Canvas>() is not { } canvas || canvas.IsDrawn);

    /// <summary>The builder's wiring: the controls the operations act on.</summary>
    public void Wire(SceneObject backpackButton, Button phoneButton, SceneObject soundIcon, Text itemCount, Text missionText, SceneObject endMission, Image meter, Text meterText)
    {
        backpack = backpackButton;
        phone = phoneButton;
        SoundIcon = soundIcon;
        ItemCount = itemCount;
        MissionText = missionText;
        EndMission = endMission;
        Meter = meter;
        MeterText = meterText;
    }

    /// <summary>Brings the panel back as it was when hidden.</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Takes the panel off the screen, while another screen is open.</summary>
    public void Hide() => GameObject.SetActive(false);

    /// <summary>The panel with every control on it.</summary>
    public void ShowAll()
    {
        GameObject.SetActive(true);
        foreach (var child in GameObject.Children)
        {
            child.SetActive(true);
        }
    }

    /// <summary>The panel with only the backpack on it: the one thing the player can do now is take something out.</summary>
    public void ShowOnlyBackpack()
    {
        GameObject.SetActive(true);
        foreach (var child in GameObject.Children)
        {
            child.SetActive(child == backpack);
        }
    }

    /// <summary>The phone button reacts to presses, or not (while a number is being asked for or handed over).</summary>
    public void SetPhoneUsable(bool usable)
    {
        if (phone is not null)
        {
            phone.Interactable = usable;
        }
    }
}
