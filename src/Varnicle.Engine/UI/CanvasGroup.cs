namespace Varnicle.Engine.UI;

/// <summary>Group settings for a UI subtree: opacity, whether it catches the pointer, whether its controls can be used.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
