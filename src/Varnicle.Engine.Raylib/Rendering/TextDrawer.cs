using System.Numerics;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Draws a laid-out text into a window box: each line placed by the text's alignment, each coloured
/// run at its laid-out offset. Fully transparent runs are skipped but keep their space, which is
/// how typed-out text holds its final shape.
/// </summary>
internal sealed class TextDrawer(FontSet fonts)
{
    /// <summary>
    /// Draws <paramref name="text"/> in a box (top-left corner and size in window pixels);
    /// <paramref name="pixelsPerUnit"/> turns the text's units into pixels.
    /// </summary>
    public void Draw(Text text, float boxLeft, float boxTop, float boxWidth, float boxHeight, float pixelsPerUnit, float alpha)
    {
        var layout = text.Layout;
        if (layout.Length == 0 || !(pixelsPerUnit > 0) || alpha <= 0f)
        {
            return;
        }

        // A run marked as code takes the monospaced faces; the others the label's own.
        var layoutFace = fonts.LayoutFace(text.Monospace);
        var drawFace = fonts.DrawFace(text.Monospace, text.Bold);
        var codeLayoutFace = fonts.LayoutFace(true);
        var codeDrawFace = fonts.DrawFace(true, text.Bold);
        float k = pixelsPerUnit;
        float pixelSize = text.ShownFontSize * k;
        float lineHeight = layout.LineHeight * k;

        // The font's line box is the font size tall; the extra leading is shared above and below.
        float inset = (lineHeight - pixelSize) / 2f;
        float top = TextPlacement.BlockTop(text.VerticalAlignment, boxTop, boxHeight, layout.Height * k);
        var lines = layout.Lines;
        var runs = layout.Runs;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = boxLeft + TextPlacement.LineOffset(text.Alignment, boxWidth, line.Width * k);
            float y = MathF.Round(top + (li * lineHeight) + inset);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                if (run.Color.A * alpha <= 0f)
                {
                    continue;
                }

                var pen = new Vector2(MathF.Round(left + (run.X * k)), y);
                var (face, metrics) = run.Monospace ? (codeDrawFace, codeLayoutFace) : (drawFace, layoutFace);
                face.Draw(layout.RunText(run), pen, pixelSize, DrawColor.From(run.Color, alpha), metrics);
            }
        }
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> of the laid-out text stands, relative to
    /// the box: its x and its line's top, in pixels.
    /// </summary>
    public static Vector2 CaretOffset(Text text, int index, float boxWidth, float boxHeight, float pixelsPerUnit, ITextMeasurer measurer)
    {
        var layout = text.Layout;
        float k = pixelsPerUnit;
        float top = TextPlacement.BlockTop(text.VerticalAlignment, 0, boxHeight, Math.Max(1, layout.Lines.Count) * layout.LineHeight * k);
        var lines = layout.Lines;
        if (lines.Count == 0)
        {
            return new Vector2(TextPlacement.LineOffset(text.Alignment, boxWidth, 0), top);
        }

        index = Math.Clamp(index, 0, layout.Length);
        int lineIndex = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (index <= l.Start + l.Length)
            {
                lineIndex = i;
                break;
            }
        }

        var line = lines[lineIndex];
        int upTo = Math.Clamp(index - line.Start, 0, line.Length);
        float x = measurer.MeasureWidth(layout.Characters.Slice(line.Start, upTo), text.ShownFontSize, text.Monospace) * k;
        return new Vector2(TextPlacement.LineOffset(text.Alignment, boxWidth, line.Width * k) + x, top + (lineIndex * layout.LineHeight * k));
    }
}
