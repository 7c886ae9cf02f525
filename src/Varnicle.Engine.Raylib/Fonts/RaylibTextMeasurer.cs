namespace Varnicle.Engine.Raylib.Fonts;

/// <summary>Measures text with the fonts the window draws with, so laid-out lines fit what is drawn.</summary>
internal sealed class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Baseline distance as a multiple of the font size (the font's line box plus a little leading).</summary>
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false) =>
        fonts.LayoutFace(monospace).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
