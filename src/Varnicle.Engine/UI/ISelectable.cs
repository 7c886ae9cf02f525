namespace Varnicle.Engine.UI;

/// <summary>
/// A control that can hold the keyboard focus: a press on it focuses it, Tab moves through the
/// navigable ones in scene order, and while it has the focus it gets the frame's keys.
/// </summary>
public interface ISelectable
{
    /// <summary>A press on the control gives it the focus (a press elsewhere clears the focus).</summary>
    bool AcceptsPointerFocus { get; }

    /// <summary>Tab can move the focus here.</summary>
    bool AcceptsTabFocus { get; }

    /// <summary>The control got the focus.</summary>
    void OnSelect();

    /// <summary>The control lost the focus.</summary>
    void OnDeselect();

    /// <summary>The frame's keys while the control has the focus and is shown; Tab and Escape are handled after it.</summary>
    void OnKeyboard(InputState input);
}
