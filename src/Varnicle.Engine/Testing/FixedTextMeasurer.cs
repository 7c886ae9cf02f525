namespace Varnicle.Engine.Testing;

/// <summary>A deterministic metric for tests: every character is half the font size wide; lines are 1.25 sizes apart.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineSpacing = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false) => text.Length * fontSize * CharacterWidth;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
