/*
 * Reads glyph widths straight from two TrueType files, so that a test without a window can lay
 * text out. A Face finds the tables it needs once, in its constructor, and afterwards turns
 * characters into advances on demand: GlyphOf maps the character to a glyph, AdvanceWidth reads
 * that glyph's width, and AdvanceUnit scales, rounds and caches it. Advances are kept per unit of
 * font size, so MeasureWidth only has to sum them and multiply by the size asked for.
 */
using System.Buffers.Binary;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>
/// Measures text with a TrueType file's own advance widths, the way the window's fonts do: each
/// advance taken at the 64-pixel base size, cut to whole pixels (as the font loader does), and scaled
/// linearly; lines are 1.2 font sizes apart. It lets a headless test lay text out as the window will.
/// </summary>
internal sealed class FontFileMeasurer : ITextMeasurer
{
    private const int BaseSize = 64;
    private const float LineSpacing = 1.2f;

    private readonly Face regular;
    private readonly Face mono;

    public FontFileMeasurer(string fontsFolder)
    {
        regular = new Face(File.ReadAllBytes(Path.Combine(fontsFolder, "DejaVuSans.ttf")));
        mono = new Face(File.ReadAllBytes(Path.Combine(fontsFolder, "DejaVuSansMono.ttf")));
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false)
    {
        var face = monospace ? mono : regular;
        // A line break adds 0, so text with several lines is summed as if it were one; splitting
        // it is up to the caller.
        float sum = 0;
        foreach (char c in text)
        {
            sum += face.AdvanceUnit(c);
        }

        return sum * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    private sealed class Face
    {
        /// <summary>
        /// Filled by AdvanceUnit on first use of a character; line breaks and tabs are answered
        /// without being stored.
        /// </summary>
        private readonly Dictionary<char, float> advances = [];
        private readonly byte[] data;
        private readonly int hmtx;
        private readonly int metricCount;
        private readonly int cmap4;
        private readonly float scale;
        /// <summary>
        /// Width of '?', used for each character the font has no glyph for.
        /// </summary>
        private readonly float fallback;

        public Face(byte[] data)
        {
            this.data = data;
            int tables = U16(4);
            int hhea = 0;
            int cmap = 0;
            for (int i = 0; i < tables; i++)
            {
                // Table records start after the 12-byte header and take 16 bytes each: the tag
                // comes first and the table's offset 8 bytes in. All numbers in the file are
                // big-endian.
                int record = 12 + (i * 16);
                string tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                switch (tag)
                {
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }

            // The loader sizes glyphs by pixel height: ascent minus descent is the base size.
            scale = BaseSize / (float)(S16(hhea + 4) - S16(hhea + 6));
            metricCount = U16(hhea + 34);
            int subtables = U16(cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int record = cmap + 4 + (i * 8);
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
                // Takes the first Windows-platform subtable in format 4, the only layout GlyphOf
                // can read.
                if (U16(record) == 3 && U16(record + 2) is 1 or 0 && U16(sub) == 4)
                {
                    cmap4 = sub;
                    break;
                }
            }

            // Must come last: AdvanceUnit needs the table offsets, the scale and the metric count
            // set above.
            fallback = AdvanceUnit('?');
        }

        public float AdvanceUnit(char c)
        {
            if (advances.TryGetValue(c, out float a))
            {
                return a;
            }

            if (c == '\n')
            {
                return 0;
            }

            if (c == '\t')
            {
                return AdvanceUnit(' ') * 4;
            }

            int glyph = GlyphOf(c);
            // Example: with a scale of 64/2400, an advance of 1250 is 33.33 pixels, cut to 33 and
            // stored as 33/64. '?' is kept from the fallback because the fallback is itself made
            // from this call, while the field is still 0.
            a = glyph == 0 && c != '?' ? fallback : (int)(AdvanceWidth(glyph) * scale) / (float)BaseSize;
            advances[c] = a;
            return a;
        }

        /// <summary>
        /// Glyphs past the last full record share its advance, hence the Min. A record is 4 bytes,
        /// with the advance in the first two.
        /// </summary>
        private int AdvanceWidth(int glyph) => U16(hmtx + (4 * Math.Min(glyph, metricCount - 1)));

        private int GlyphOf(char c)
        {
            int segments = U16(cmap4 + 6) / 2;
            // Four parallel arrays follow, one 16-bit entry per segment: ends, starts, deltas and
            // range offsets. The extra 2 skips the padding word after the ends.
            int ends = cmap4 + 14;
            int starts = ends + (segments * 2) + 2;
            int deltas = starts + (segments * 2);
            int ranges = deltas + (segments * 2);
            for (int i = 0; i < segments; i++)
            {
                // Segments are sorted by end, so the first one ending at or after the character is
                // the only one that can hold it; if it starts later, the character has no glyph.
                if (c > U16(ends + (i * 2)))
                {
                    continue;
                }

                int start = U16(starts + (i * 2));
                if (c < start)
                {
                    return 0;
                }

                int delta = S16(deltas + (i * 2));
                int range = U16(ranges + (i * 2));
                if (range == 0)
                {
                    // Glyph numbers wrap at 65536: character 65 with delta -29 gives glyph 36.
                    return (c + delta) & 0xFFFF;
                }

                // The range offset counts in bytes from its own entry's position, not from the
                // start of the table, so that position is part of the sum.
                int at = ranges + (i * 2) + range + ((c - start) * 2);
                int g = U16(at);
                // A stored 0 means no glyph and must stay 0; adding the delta would turn it into
                // some other glyph.
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }

            return 0;
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

        private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    }
}
