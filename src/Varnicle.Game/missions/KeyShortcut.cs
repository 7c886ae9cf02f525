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

    protected override void Update()
    {
        bool shown = Scene.Ui.IsShown(GameObject);
        if (button is not null && shown && wasShown && Input.GetKeyDown(key))
        {
            button.Press();
        }

        wasShown = shown;
    }
}
