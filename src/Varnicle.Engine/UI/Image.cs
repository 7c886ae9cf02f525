namespace Varnicle.Engine.UI;

/// <summary>A picture (or a plain tinted box without one) filling its rect transform.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For <see cref="ImageType.Filled"/>: the part shown, from the left, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float fillAmount = 1f;

    public bool PreserveAspect { get; set; }

    /// <summary>Catches the pointer (hit testing); a decoration can let it through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Drawing switched off while the object stays active.</summary>
    public bool Visible { get; set; } = true;
}
