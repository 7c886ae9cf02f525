namespace Varnicle.Game.Missions;

/// <summary>
/// Presses its button when its key goes down, while the button is on screen and usable, so every
/// on-screen control can also be used from the keyboard. A button that has only just appeared
/// waits for the next press: one key that closes a panel and opens another (the backpack's I)
/// would otherwise act on both in the same frame.
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key key;

    private Button? button;
    private bool wasShown;

    protected override void Awake() => button = GetComponent<Button>();

    // A panel that closes stops this step: without forgetting, the button would count as shown
    // when the panel opens again and take the very press that opened it (the backpack's I).
    protected override void OnDisable() => wasShown = false;

    protected override void Update()
    {
        bool shown = Scene.Ui.IsShown(GameObject);
        bool pressed = button is not null && shown && wasShown && Input.GetKeyDown(key);
        wasShown = shown;

        // Pressing may close this button's panel, which then forgets that it was shown.
        if (pressed)
        {
            button!.Press();
        }
    }
}
