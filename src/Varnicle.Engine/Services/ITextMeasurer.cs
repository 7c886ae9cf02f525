namespace Varnicle.Engine.Services;

/// <summary>Measures plain text (no tags) in a font size; the backend uses its font, the headless host a fixed metric.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at the font size, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false);

    /// <summary>Distance between two baselines at the font size.</summary>
    float LineHeight(float fontSize);
}
