using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Varnicle.Engine.Raylib.Fonts;

/// <summary>
/// One typeface. It measures from the advances of its base-size atlas (scaled linearly with the
/// font size, so measuring allocates nothing and matches drawing exactly) and draws from the atlas
/// nearest in size, loaded the first time that size is drawn, so small and large text both stay sharp.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Pixel size of the atlas every measurement comes from.</summary>
    public const int BaseSize = 64;

    /// <summary>Spaces a tab stands for.</summary>
    private const int TabWidth = 4;

    private static readonly int[] AtlasSizes = [16, 24, 32, 48, 64, 96];

    private readonly string? path;
    private readonly FontAtlas?[] atlases = new FontAtlas?[AtlasSizes.Length];
    private readonly bool[] failed = new bool[AtlasSizes.Length];
    private readonly FontAtlas measureAtlas;
    private readonly float[] latinAdvance = new float[256];
    private readonly Dictionary<char, float> otherAdvance = [];
    private readonly float fallbackAdvance;
    private readonly float spacing;

    private FontFace(string? path, FontAtlas measureAtlas, float spacingRatio)
    {
        this.path = path;
        this.measureAtlas = measureAtlas;
        spacing = spacingRatio;
        Name = path is null ? "Raylib's built-in font" : Path.GetFileName(path);

        // Advances per pixel of font size, spacing included, so a run's width is the sum of its characters'.
        float unit = 1f / measureAtlas.BaseSize;
        fallbackAdvance = (measureAtlas.Advance(measureAtlas.IndexOf('?')) * unit) + spacing;
        for (int c = 0; c < 256; c++)
        {
            latinAdvance[c] = measureAtlas.Has((char)c) ? (measureAtlas.Advance(measureAtlas.IndexOf((char)c)) * unit) + spacing : fallbackAdvance;
        }

        foreach (int cp in FontCodepoints.All)
        {
            char c = (char)cp;
            if (cp >= 256 && measureAtlas.Has(c))
            {
                otherAdvance[c] = (measureAtlas.Advance(measureAtlas.IndexOf(c)) * unit) + spacing;
            }
        }

        latinAdvance['\t'] = latinAdvance[' '] * TabWidth;
        latinAdvance['\n'] = 0;
    }

    public string Name { get; }

    /// <summary>True for Raylib's built-in font (no font file was found).</summary>
    public bool IsBuiltIn => path is null;

    /// <summary>Loads a TrueType file; null when it is missing or cannot be read.</summary>
    public static FontFace? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var atlas = FontAtlas.Load(path, BaseSize, FontCodepoints.All);
        if (atlas is null)
        {
            return null;
        }

        var face = new FontFace(path, atlas, 0f);
        face.atlases[Array.IndexOf(AtlasSizes, BaseSize)] = atlas;
        return face;
    }

    /// <summary>Raylib's built-in font; its glyphs are spaced a tenth of the size apart, as Raylib draws it.</summary>
    public static FontFace BuiltIn() => new(null, FontAtlas.Default(), 0.1f);

    /// <summary>Width of one line of text at a font size, in the size's units.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float sum = 0;
        foreach (char c in text)
        {
            sum += AdvanceUnit(c);
        }

        return sum * fontSize;
    }

    /// <summary>The advance of one character per unit of font size.</summary>
    public float AdvanceUnit(char c) =>
        c < 256 ? latinAdvance[c] : otherAdvance.TryGetValue(c, out float a) ? a : fallbackAdvance;

    /// <summary>
    /// Draws characters from <paramref name="pen"/> (top-left of the line box) at a pixel size. The
    /// pen advances by <paramref name="metrics"/>' widths, which laid the text out; glyphs wider than
    /// that (bold drawn in the regular face's layout) are narrowed to fit.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 pen, float pixelSize, RColor color, FontFace metrics)
    {
        if (pixelSize <= 0.5f || color.A == 0)
        {
            return;
        }

        var atlas = AtlasFor(pixelSize);
        float atlasToPixels = pixelSize / atlas.BaseSize;
        float x = pen.X;
        foreach (char c in text)
        {
            float advance = metrics.AdvanceUnit(c) * pixelSize;
            if (c is not (' ' or '\t' or '\n'))
            {
                int index = atlas.IndexOf(c);
                float squeeze = 1f;
                if (!ReferenceEquals(metrics, this))
                {
                    float own = ((atlas.Advance(index) * atlasToPixels) + (spacing * pixelSize));
                    squeeze = own > advance && own > 0 ? advance / own : 1f;
                }

                atlas.DrawGlyph(index, new Vector2(x, pen.Y), pixelSize, squeeze, color);
            }

            x += advance;
        }
    }

    /// <summary>The smallest atlas at least as large as the drawn size (the largest for huge text).</summary>
    private FontAtlas AtlasFor(float pixelSize)
    {
        if (path is null)
        {
            return measureAtlas;
        }

        int pick = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.95f)
            {
                pick = i;
                break;
            }
        }

        if (atlases[pick] is { } loaded)
        {
            return loaded;
        }

        if (!failed[pick])
        {
            atlases[pick] = FontAtlas.Load(path, AtlasSizes[pick], FontCodepoints.All);
            failed[pick] = atlases[pick] is null;
        }

        return atlases[pick] ?? measureAtlas;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases)
        {
            atlas?.Dispose();
        }

        measureAtlas.Dispose();
    }
}
