namespace Varnicle.Game.Phone;

/// <summary>
/// Keeps the typed code on the phone's narrow code field in one line inside the field: when a line
/// of code grows wider than the field, its font shrinks (down to a smallest size still easy to
/// read), and grows back as the line gets shorter. Sits on the field, next to its input.
/// </summary>
public sealed class CodeFieldFit : Component
{
    public float largestSize = 14f;
    public float smallestSize = 10f;

    private InputField? field;

    protected override void Awake()
    {
        field = GetComponent<InputField>();
        field?.OnValueChanged.AddListener(_ => Fit());
    }

    /// <summary>Sets the label's size for its present text, in half-point steps.</summary>
    public void Fit()
    {
        if (field?.TextComponent is not { } label || label.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        label.FontSize = largestSize;
        float width = label.RenderedSize.X;
        float room = rect.Size.X;
        if (width > room && width > 0)
        {
            label.FontSize = Math.Max(smallestSize, MathF.Floor(largestSize * room / width * 2f) / 2f);
        }
    }
}
