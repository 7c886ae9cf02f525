/*
 * Turns tagged text into positioned runs and lines for drawing and measuring. Build first calls
 * Parse, which strips the tags and notes a colour index and a font flag for each character kept.
 * BreakLines then walks those characters, chooses the line ends and has EmitLine cut each line
 * into runs of one colour and font. The buffers and lists belong to the instance and are
 * overwritten by the next Build, so spans taken from it hold good only until then.
 */
namespace Varnicle.Engine.Rendering;

/// <summary>
/// The laid-out form of a rich text: its plain characters, split into lines and coloured runs.
/// Besides colour tags a rich text may mark code with &lt;mono&gt;…&lt;/mono&gt;: those characters are
/// measured and drawn in the monospaced font, so a sentence can hold a piece of code.
/// Buffers are reused between layouts so an unchanged or re-typed text allocates nothing new.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// This array, colorIndex and monoAt run in parallel, one entry per kept character, and must
    /// grow together.
    /// </summary>
    private char[] chars = new char[64];
    private int[] colorIndex = new int[64];
    private bool[] monoAt = new bool[64];
    /// <summary>
    /// Entry 0 is the base colour, and each colour tag that is accepted, opening or closing,
    /// appends another; colorIndex points into this list.
    /// </summary>
    private readonly List<Color> colors = [];
    private readonly List<TextRun> runs = [];
    private readonly List<TextLine> lines = [];
    private readonly List<Color> colorStack = [];

    /// <summary>The characters without tags; runs index into it.</summary>
    public ReadOnlySpan<char> Characters => chars.AsSpan(0, Length);

    public int Length { get; private set; }

    public ListView<TextRun> Runs => new(runs);

    public ListView<TextLine> Lines => new(lines);

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>The plain text of a run.</summary>
    public ReadOnlySpan<char> RunText(in TextRun run) => chars.AsSpan(run.Start, run.Length);

    /// <summary>The plain text without tags, as a new string.</summary>
    public string PlainText => new(Characters);

    /// <summary>Lays out <paramref name="text"/>: colour tags become runs; wraps at spaces when a wrap width is set.</summary>
    public void Build(ReadOnlySpan<char> text, Color baseColor, bool richText, float fontSize, float wrapWidth, bool monospace, ITextMeasurer measurer)
    {
        Parse(text, baseColor, richText);
        BreakLines(fontSize, wrapWidth, monospace, measurer);
    }

    private void Parse(ReadOnlySpan<char> text, Color baseColor, bool richText)
    {
        Length = 0;
        colors.Clear();
        colorStack.Clear();
        colors.Add(baseColor);
        int current = 0;
        bool mono = false;
        // Tags are only ever removed, so the output cannot outgrow the input and this one call
        // covers the writes below.
        Ensure(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (richText && c == '<')
            {
                int close = text[(i + 1)..].IndexOf('>');
                // Turns an index within the slice into one within the text. For "a<mono>b", i is 1
                // and '>' is at 4 in the slice, so close is 6 and the tag is the 4 characters from
                // 2.
                close = close < 0 ? -1 : close + i + 1;
                if (close > i)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim('"');
                        // A colour that cannot be read falls through, and the tag stays in the
                        // text as ordinary characters.
                        if (Color.TryParseHex(value, out var color))
                        {
                            colorStack.Add(colors[current]);
                            colors.Add(color);
                            current = colors.Count - 1;
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (tag.Equals("mono", StringComparison.OrdinalIgnoreCase) || tag.Equals("/mono", StringComparison.OrdinalIgnoreCase))
                    {
                        // A plain flag, not a stack: one closing tag ends the monospaced stretch
                        // however many were opened.
                        mono = tag[0] != '/';
                        i = close + 1;
                        continue;
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        // Goes back to the colour in force before the matching opening tag; a
                        // closing tag with nothing open gives the base colour.
                        var back = colorStack.Count > 0 ? colorStack[^1] : baseColor;
                        if (colorStack.Count > 0)
                        {
                            colorStack.RemoveAt(colorStack.Count - 1);
                        }

                        colors.Add(back);
                        current = colors.Count - 1;
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Dropped so that a "\r\n" pair makes a single line break.
            if (c == '\r')
            {
                i++;
                continue;
            }

            chars[Length] = c;
            colorIndex[Length] = current;
            monoAt[Length] = mono;
            Length++;
            i++;
        }
    }

    private void Ensure(int n)
    {
        // Old contents are not copied over, so this must run before Parse writes anything.
        if (chars.Length < n)
        {
            int size = Math.Max(n, chars.Length * 2);
            chars = new char[size];
            colorIndex = new int[size];
            monoAt = new bool[size];
        }
    }

    private void BreakLines(float fontSize, float wrapWidth, bool monospace, ITextMeasurer measurer)
    {
        runs.Clear();
        lines.Clear();
        LineHeight = measurer.LineHeight(fontSize);
        Width = 0;
        int lineStart = 0;
        int lastSpace = -1;
        float lineWidth = 0;
        int i = 0;
        while (i < Length)
        {
            char c = chars[i];
            if (c == '\n')
            {
                // The newline itself belongs to no line, as the next one starts after it.
                EmitLine(lineStart, i, fontSize, monospace, measurer);
                lineStart = i + 1;
                lastSpace = -1;
                lineWidth = 0;
                i++;
                continue;
            }

            float w = measurer.MeasureWidth(chars.AsSpan(i, 1), fontSize, monospace || monoAt[i]);
            // The line must already hold a character, or one wider than the wrap width would be
            // retried for ever. A space may pass the edge without forcing a break.
            if (wrapWidth > 0 && lineWidth + w > wrapWidth + 0.001f && i > lineStart && c != ' ')
            {
                // With characters 1 wide and a wrap width of 5, "abc defg" overflows at 'e': "abc"
                // is emitted, the space is dropped and the next line starts at 'd'. Without a
                // usable space the word is split before the current character.
                if (lastSpace > lineStart)
                {
                    EmitLine(lineStart, lastSpace, fontSize, monospace, measurer);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    EmitLine(lineStart, i, fontSize, monospace, measurer);
                    lineStart = i;
                }

                lastSpace = -1;
                // Counts the characters already carried to the new line, here 'd'. The index stays
                // put, so the current character is tested again against the new width.
                lineWidth = MeasureRange(lineStart, i, fontSize, monospace, measurer);
                continue;
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            lineWidth += w;
            i++;
        }

        // Runs even when nothing is left, so empty text still has one line and the height of one.
        EmitLine(lineStart, Length, fontSize, monospace, measurer);
        Height = lines.Count * LineHeight;
    }

    private void EmitLine(int start, int end, float fontSize, bool monospace, ITextMeasurer measurer)
    {
        int firstRun = runs.Count;
        float x = 0;
        int runStart = start;
        // Goes one step past the last character to close the final run. The end test comes first
        // because that index may lie outside the arrays.
        for (int i = start; i <= end; i++)
        {
            if (i == end || colorIndex[i] != colorIndex[runStart] || monoAt[i] != monoAt[runStart])
            {
                if (i > runStart)
                {
                    bool runMono = monospace || monoAt[runStart];
                    float w = measurer.MeasureWidth(chars.AsSpan(runStart, i - runStart), fontSize, runMono);
                    // The line is added only after its runs, so lines.Count is already its index.
                    runs.Add(new TextRun(runStart, i - runStart, colors[colorIndex[runStart]], x, w, lines.Count, runMono));
                    x += w;
                }

                runStart = i;
            }
        }

        // Trailing spaces of a wrapped line do not widen it.
        float width = x;
        lines.Add(new TextLine(start, end - start, width, firstRun, runs.Count - firstRun));
        Width = Math.Max(Width, width);
    }

    /// <summary>Width of characters [start, end) of one line, each in its own font.</summary>
    private float MeasureRange(int start, int end, float fontSize, bool monospace, ITextMeasurer measurer)
    {
        float sum = 0;
        int runStart = start;
        for (int i = start; i <= end; i++)
        {
            // Only a change of font splits the range here, as colour does not affect width.
            if (i == end || monoAt[i] != monoAt[runStart])
            {
                sum += measurer.MeasureWidth(chars.AsSpan(runStart, i - runStart), fontSize, monospace || monoAt[runStart]);
                runStart = i;
            }
        }

        return sum;
    }
}
