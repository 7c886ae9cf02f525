namespace Varnicle.Game.Account;

/// <summary>Gives a panel's first control the keyboard focus whenever the panel is shown, so the keyboard works at once.</summary>
public sealed class FocusOnShow : Component
{
    [Wired] public SceneObject? first;

    protected override void OnEnable()
    {
        if (first is not null)
        {
            Scene.Ui.SetFocus(first);
        }
    }
}
