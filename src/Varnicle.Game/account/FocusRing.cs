namespace Varnicle.Game.Account;

/// <summary>
/// Draws a ring around whichever control has the keyboard focus: the ring object moves under the
/// focused control (so it is drawn over it and moves and hides with its panel) and is hidden when
/// nothing is focused. It lets the pointer through.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>How far the ring reaches outside the control, in canvas units.</summary>
    public const float Margin = 5f;

    [Wired] private SceneObject? ring;

    /// <summary>The builder's wiring step: the ring object it moves under the focused control.</summary>
    public void Wire(SceneObject ring) => this.ring = ring;

    protected override void Update()
    {
        if (ring is null)
        {
            return;
        }

        var focused = Scene.Ui.Focused;
        bool show = focused is not null && focused.ActiveInHierarchy;
        if (show && !ReferenceEquals(ring.Parent, focused))
        {
            ring.SetParent(focused);
            ring.GetComponent<RectTransform>()?.Stretch(-Margin, -Margin, -Margin, -Margin);
        }
        else if (!show && !ReferenceEquals(ring.Parent, GameObject))
        {
            ring.SetParent(GameObject);
        }

        if (ring.ActiveSelf != show)
        {
            ring.SetActive(show);
        }
    }
}
