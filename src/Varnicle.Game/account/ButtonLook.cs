using System.Numerics;

namespace Varnicle.Game.Account;

/// <summary>
/// Swaps a button's picture for its state: pressed, raised while the pointer is over it or the
/// keyboard is on it, normal otherwise; the label sinks with the pressed picture.
/// </summary>
public sealed class ButtonLook : Component
{
    [Wired] private Button? button;
    [Wired] private Image? image;
    [Wired] private SceneObject? label;
    [Wired] private Sprite? normal;
    [Wired] private Sprite? raised;
    [Wired] private Sprite? pressed;

    private RectTransform? labelBox;

    // Where the label rests: it sinks from there, so a label placed off the middle (beside a key tag) stays put.
    private Vector2 resting;

    /// <summary>The picture shown while the pointer is over the button or the keyboard is on it.</summary>
    public Sprite? Raised => raised;

    /// <summary>The picture shown while the button is held down.</summary>
    public Sprite? Pressed => pressed;

    /// <summary>The builder's wiring step: the button, its picture and caption, and the three pictures of its states.</summary>
    public void Wire(Button button, Image image, SceneObject label, Sprite normal, Sprite raised, Sprite pressed)
    {
        this.button = button;
        this.image = image;
        this.label = label;
        this.normal = normal;
        this.raised = raised;
        this.pressed = pressed;
    }

    // The label's box is looked up once: Update runs every frame for every menu button.
    protected override void Start()
    {
        labelBox = label?.GetComponent<RectTransform>();
        resting = labelBox?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (button is null || image is null)
        {
            return;
        }

        bool down = button.IsPressedVisual;
        bool up = button.IsHovered || ReferenceEquals(Scene.Ui.Focused, button.GameObject);
        var sprite = down ? pressed : up ? raised : normal;
        if (sprite is not null && image.Sprite != sprite)
        {
            image.Sprite = sprite;
        }

        labelBox?.AnchoredPosition = down ? resting + new Vector2(0, -2) : resting;
    }
}
