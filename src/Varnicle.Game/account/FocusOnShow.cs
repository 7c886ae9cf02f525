namespace Varnicle.Game.Account;

/// <summary>Gives a panel's first control the keyboard focus whenever the panel is shown, so the keyboard works at once.</summary>
public sealed class FocusOnShow : Component
{
    [Wired] private SceneObject? first;

    /// <summary>The builder's wiring step: the control that takes the focus when the panel is shown.</summary>
    public void Wire(SceneObject first) => this.first = first;

    protected override void OnEnable()
    {
        if (first is not null)
        {
            Scene.Ui.SetFocus(first);
        }
    }
}
