namespace Varnicle.Game.Missions;

/// <summary>
/// Presses its button when its key goes down, while the button is on screen and usable, so every
/// on-screen control can also be used from the keyboard. A button counts only when it was on
/// screen in the frame before too: one key that closes a panel and opens another (the backpack's
/// I) would otherwise act on both in the same frame.
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key key;

    private Button? button;
    private long shownInFrame = -2;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        long frame = Time.FrameCount;
        if (!Scene.Ui.IsShown(GameObject))
        {
            return;
        }

        bool shownBefore = shownInFrame == frame - 1;
        shownInFrame = frame;
        if (button is not null && shownBefore && Input.GetKeyDown(key))
        {
            button.Press();
        }
    }
}
