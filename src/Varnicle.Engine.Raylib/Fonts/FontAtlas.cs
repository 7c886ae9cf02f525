using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Fonts;

/// <summary>
/// One loaded Raylib font (a glyph atlas at one pixel size) with a character-to-glyph table,
/// so drawing never searches the glyph list.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly short[] latin = new short[256];
    private readonly Dictionary<char, short> others = [];
    private readonly bool owned;
    private readonly int fallback;
    private bool disposed;

    private FontAtlas(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
        Array.Fill(latin, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256)
            {
                latin[cp] = (short)i;
            }
            else if (cp is > 0 and <= char.MaxValue)
            {
                others.TryAdd((char)cp, (short)i);
            }
        }

        fallback = latin['?'] >= 0 ? latin['?'] : 0;
    }

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>Loads a TrueType file at a pixel size; null when the file cannot be loaded.</summary>
    public static FontAtlas? Load(string path, int size, int[] codepoints)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Glyphs == null || font.Recs == null)
        {
            if (font.Texture.Id != 0)
            {
                RL.UnloadFont(font);
            }

            return null;
        }

        // Glyphs are drawn at many sizes; bilinear keeps their edges smooth.
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        FreeGlyphImages(font);
        return new FontAtlas(font, owned: true);
    }

    /// <summary>
    /// Raylib keeps a copy of every glyph's pixels beside the atlas texture, for drawing text into images in main
    /// memory. The game draws every glyph from the texture, so the copies (as large as the atlas itself) go as soon
    /// as the atlas is loaded. Unloading the font later frees nothing twice: an emptied image has no data.
    /// </summary>
    private static void FreeGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data != null)
            {
                RL.UnloadImage(image);
                image = default;
            }
        }
    }

    /// <summary>Raylib's built-in font, used when no font file is there.</summary>
    public static FontAtlas Default() => new(RL.GetFontDefault(), owned: false);

    /// <summary>The glyph that draws this character: its own, or the question mark's when the font lacks it.</summary>
    public int IndexOf(char c)
    {
        int i = c < 256 ? latin[c] : others.TryGetValue(c, out short s) ? s : -1;
        return i >= 0 ? i : fallback;
    }

    /// <summary>True when the font has a glyph of its own for the character.</summary>
    public bool Has(char c) => c < 256 ? latin[c] >= 0 : others.ContainsKey(c);

    /// <summary>The pen advance of a glyph at this atlas's size, in pixels.</summary>
    public float Advance(int index)
    {
        var g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    /// <summary>
    /// Draws one glyph with its line box's top-left corner at <paramref name="pen"/>, at a pixel size,
    /// squeezed horizontally by <paramref name="squeeze"/> (bold drawn in the regular face's widths).
    /// </summary>
    public void DrawGlyph(int index, Vector2 pen, float pixelSize, float squeeze, RColor color)
    {
        var rec = Font.Recs[index];
        if (rec.Width <= 0 || rec.Height <= 0)
        {
            return;
        }

        var g = Font.Glyphs[index];
        float scale = pixelSize / Font.BaseSize;
        float pad = Font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
        var dst = new Rectangle(
            MathF.Round(pen.X + ((g.OffsetX - pad) * scale * squeeze)),
            MathF.Round(pen.Y + ((g.OffsetY - pad) * scale)),
            src.Width * scale * squeeze,
            src.Height * scale);
        RL.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (owned)
        {
            RL.UnloadFont(Font);
        }
    }
}
