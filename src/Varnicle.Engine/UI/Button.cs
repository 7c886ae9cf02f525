namespace Varnicle.Engine.UI;

/// <summary>
/// A button: a click (press and release on it) calls <see cref="OnClick"/> while it is switched on
/// (<see cref="Component.Enabled"/>) and <see cref="Interactable"/>. Return or Space clicks the focused button.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>The picture tinted by the button's state; by default the image on the same object.</summary>
    public Image? TargetGraphic { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>Can take keyboard focus with Tab.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while a pointer holds it down (for drawing the pressed tint).</summary>
    public bool IsPressedVisual { get; internal set; }

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Clicks the button from code if it can be used; the UI calls this for pointer and keyboard clicks.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && Interactable && UiSystem.GroupsAllowInteraction(GameObject))
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Gives this button the keyboard focus, so Return or Space presses it.</summary>
    public void Select() => Scene.Ui.SetFocus(GameObject);

    /// <summary>The tint its picture gets now.</summary>
    public Color CurrentTint =>
        !Interactable || !UiSystem.GroupsAllowInteraction(GameObject) ? Colors.Disabled
        : IsPressedVisual ? Colors.Pressed
        : IsHovered ? Colors.Highlighted
        : Colors.Normal;
}
