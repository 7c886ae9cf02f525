namespace Varnicle.Engine.UI;

/// <summary>
/// A button: a click (press and release on it) calls <see cref="OnClick"/> while it is switched on
/// (<see cref="Component.Enabled"/>) and <see cref="Interactable"/>. Return or Space clicks the focused button.
/// It follows the pointer itself (hover and pressed looks) through the pointer interfaces.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectable
{
    private bool held;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>The picture tinted by the button's state; by default the image on the same object.</summary>
    public Image? TargetGraphic { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>Can take keyboard focus with Tab.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while the press that began on it is held and the pointer is over it (for drawing the pressed tint).</summary>
    public bool IsPressedVisual => held && IsHovered;

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; private set; }

    bool ISelectable.AcceptsPointerFocus => Interactable && Navigable;

    bool ISelectable.AcceptsTabFocus => Interactable && Navigable;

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

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => held = true;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => held = false;

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => IsHovered = false;

    void ISelectable.OnSelect()
    {
    }

    void ISelectable.OnDeselect()
    {
    }

    void ISelectable.OnKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
        {
            Press();
        }
    }

    protected internal override void OnDisable()
    {
        // A hidden button cannot stay pressed or hovered: it gets no release or exit while it is gone.
        held = false;
        IsHovered = false;
    }
}
