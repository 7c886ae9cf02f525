/*
 * Draws short text onto a Canvas from glyphs stored as rows of characters, where '#' marks a pixel
 * to paint. The constructor is private, so callers work through the two shared instances, Small
 * and Bold, which differ only in their glyph tables and height. MeasureWidth and DrawText both
 * look up characters through Glyph and advance by the same rule, glyph width plus one, so a
 * measured width matches what is drawn. A character that the font cannot supply raises an
 * exception.
 */
namespace Varnicle.ArtGen.Drawing;

/// <summary>
/// Tiny bitmap fonts for text that is part of the art itself (chalk on the blackboard, the
/// "A+" on the grades paper, the letters on the A and B buttons). Real UI text uses DejaVu.
/// </summary>
public sealed class PixelFont
{
    /// <summary>
    /// Rows run top to bottom. The first row's length sets how far the text advances, so the rows
    /// of a glyph need equal lengths.
    /// </summary>
    private readonly Dictionary<char, string[]> glyphs;

    /// <summary>
    /// The height is stored as given, so it has to equal the row count of the glyphs passed with
    /// it: 5 for Small, 7 for Bold.
    /// </summary>
    private PixelFont(int glyphHeight, Dictionary<char, string[]> glyphs)
    {
        GlyphHeight = glyphHeight;
        this.glyphs = glyphs;
    }

    public int GlyphHeight { get; }

    /// <summary>3×5 capitals, digits, a few lower-case letters and code punctuation.</summary>
    public static PixelFont Small { get; } = new(5, new Dictionary<char, string[]>
    {
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"], ['B'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['C'] = [".##", "#..", "#..", "#..", ".##"], ['D'] = ["##.", "#.#", "#.#", "#.#", "##."],
        ['E'] = ["###", "#..", "##.", "#..", "###"], ['F'] = ["###", "#..", "##.", "#..", "#.."],
        ['G'] = [".##", "#..", "#.#", "#.#", ".##"], ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['I'] = ["###", ".#.", ".#.", ".#.", "###"], ['J'] = ["..#", "..#", "..#", "#.#", ".#."],
        ['K'] = ["#.#", "#.#", "##.", "#.#", "#.#"], ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['M'] = ["#.#", "###", "###", "#.#", "#.#"], ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"],
        ['O'] = [".#.", "#.#", "#.#", "#.#", ".#."], ['P'] = ["##.", "#.#", "##.", "#..", "#.."],
        ['Q'] = [".#.", "#.#", "#.#", "##.", ".##"], ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['S'] = [".##", "#..", ".#.", "..#", "##."], ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"], ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."],
        ['W'] = ["#.#", "#.#", "###", "###", "#.#"], ['X'] = ["#.#", "#.#", ".#.", "#.#", "#.#"],
        ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."], ['Z'] = ["###", "..#", ".#.", "#..", "###"],
        ['c'] = ["...", "...", ".##", "#..", ".##"], ['e'] = ["...", ".#.", "###", "#..", ".##"],
        ['h'] = ["#..", "#..", "##.", "#.#", "#.#"], ['o'] = ["...", "...", ".#.", "#.#", ".#."],
        ['p'] = ["...", "##.", "#.#", "##.", "#.."], ['x'] = ["...", "...", "#.#", ".#.", "#.#"],
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"], ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["##.", "..#", ".#.", "#..", "###"], ['3'] = ["##.", "..#", ".#.", "..#", "##."],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "##.", "..#", "##."],
        ['6'] = [".##", "#..", "###", "#.#", "###"], ['7'] = ["###", "..#", ".#.", ".#.", ".#."],
        ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "##."],
        ['+'] = ["...", ".#.", "###", ".#.", "..."], ['-'] = ["...", "...", "###", "...", "..."],
        ['='] = ["...", "###", "...", "###", "..."], ['<'] = ["..#", ".#.", "#..", ".#.", "..#"],
        ['>'] = ["#..", ".#.", "..#", ".#.", "#.."], ['?'] = ["##.", "..#", ".#.", "...", ".#."],
        ['!'] = [".#.", ".#.", ".#.", "...", ".#."], [';'] = ["...", ".#.", "...", ".#.", "#.."],
        ['$'] = [".##", "##.", ".#.", ".##", "##."], ['('] = ["..#", ".#.", ".#.", ".#.", "..#"],
        [')'] = ["#..", ".#.", ".#.", ".#.", "#.."], ['.'] = ["...", "...", "...", "...", ".#."],
        ['\''] = [".#.", ".#.", "...", "...", "..."], [' '] = ["...", "...", "...", "...", "..."],
    });

    /// <summary>5×7 bold capitals for the round A and B buttons.</summary>
    public static PixelFont Bold { get; } = new(7, new Dictionary<char, string[]>
    {
        ['A'] = [".###.", "##.##", "##.##", "#####", "##.##", "##.##", "##.##"],
        ['B'] = ["####.", "##.##", "##.##", "####.", "##.##", "##.##", "####."],
    });

    /// <summary>
    /// Counts the gaps between glyphs but not one after the last: "A+" in Small is (3 + 1) + (3 +
    /// 1) - 1 = 7.
    /// </summary>
    public int MeasureWidth(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var width = 0;
        foreach (var c in text)
        {
            width += Glyph(c)[0].Length + 1;
        }

        // Empty text leaves width at 0, and the clamp keeps the result from becoming -1.
        return Math.Max(0, width - 1);
    }

    /// <summary>Draws the text with one pixel between glyphs and returns the x after the last glyph.</summary>
    public int DrawText(Canvas canvas, int x, int y, string text, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            var glyph = Glyph(c);
            for (var row = 0; row < glyph.Length; row++)
            {
                for (var col = 0; col < glyph[row].Length; col++)
                {
                    // Other characters leave the canvas as it was, so text can go over a finished
                    // background. Pixels beyond the canvas are clipped by its indexer.
                    if (glyph[row][col] == '#')
                    {
                        canvas[x + col, y + row] = colour;
                    }
                }
            }

            x += glyph[0].Length + 1;
        }

        // The gap after the last glyph is included, so a following call can continue from here.
        // "A+" in Small drawn at x = 10 paints up to column 16 and returns 18.
        return x;
    }

    /// <summary>
    /// The exact character is tried before its capital, so in Small 'c' gets its own shape while
    /// 'a' is drawn as 'A'.
    /// </summary>
    private string[] Glyph(char c)
    {
        if (glyphs.TryGetValue(c, out var glyph) || glyphs.TryGetValue(char.ToUpperInvariant(c), out glyph))
        {
            return glyph;
        }

        // DrawText looks glyphs up as it goes, so those before the unknown character are already
        // on the canvas when this is thrown. MeasureWidth on the same text throws without drawing.
        throw new ArgumentException($"The pixel font has no glyph for '{c}'.", nameof(c));
    }
}
