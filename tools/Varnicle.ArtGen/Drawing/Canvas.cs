namespace Varnicle.ArtGen.Drawing;

/// <summary>
/// A small RGBA pixel buffer with the handful of drawing operations pixel art needs.
/// Everything outside the buffer is silently clipped so shapes can overhang freely.
/// </summary>
public sealed class Canvas
{
    private readonly Rgba[] pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get => Contains(x, y) ? pixels[(y * Width) + x] : Rgba.Clear;
        set
        {
            if (Contains(x, y))
            {
                pixels[(y * Width) + x] = value;
            }
        }
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public bool IsOpaque(int x, int y) => !this[x, y].IsClear;

    public Canvas Clone()
    {
        var copy = new Canvas(Width, Height);
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    public void Fill(int x, int y, int w, int h, Rgba colour)
    {
        for (var yy = y; yy < y + h; yy++)
        {
            for (var xx = x; xx < x + w; xx++)
            {
                this[xx, yy] = colour;
            }
        }
    }

    public void Clear() => Array.Fill(pixels, Rgba.Clear);

    /// <summary>Horizontal run from x0 to x1 inclusive.</summary>
    public void HLine(int x0, int x1, int y, Rgba colour)
    {
        for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
        {
            this[x, y] = colour;
        }
    }

    /// <summary>Vertical run from y0 to y1 inclusive.</summary>
    public void VLine(int x, int y0, int y1, Rgba colour)
    {
        for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        {
            this[x, y] = colour;
        }
    }

    /// <summary>Bresenham line, both ends included.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba colour)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        var err = dx + dy;
        while (true)
        {
            this[x0, y0] = colour;
            if (x0 == x1 && y0 == y1)
            {
                return;
            }

            var e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>One-pixel rectangle border.</summary>
    public void Frame(int x, int y, int w, int h, Rgba colour)
    {
        HLine(x, x + w - 1, y, colour);
        HLine(x, x + w - 1, y + h - 1, colour);
        VLine(x, y, y + h - 1, colour);
        VLine(x + w - 1, y, y + h - 1, colour);
    }

    /// <summary>Rectangle with its four corner pixels left out: the basic rounded pixel box.</summary>
    public void FillRounded(int x, int y, int w, int h, Rgba colour, int radius = 1)
    {
        for (var yy = 0; yy < h; yy++)
        {
            var inset = RoundInset(yy, h, radius);
            HLine(x + inset, x + w - 1 - inset, y + yy, colour);
        }
    }

    /// <summary>Rectangle whose corners are quarter circles of the given radius (for larger pieces).</summary>
    public void FillRoundRect(int x, int y, int w, int h, double radius, Rgba colour)
    {
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var cx = Math.Clamp(px + 0.5, x + radius, x + w - radius);
                var cy = Math.Clamp(py + 0.5, y + radius, y + h - radius);
                var dx = px + 0.5 - cx;
                var dy = py + 0.5 - cy;
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    this[px, py] = colour;
                }
            }
        }
    }

    /// <summary>Border of <see cref="FillRounded"/>.</summary>
    public void FrameRounded(int x, int y, int w, int h, Rgba colour, int radius = 1)
    {
        var outer = new Canvas(w, h);
        outer.FillRounded(0, 0, w, h, colour, radius);
        for (var yy = 0; yy < h; yy++)
        {
            for (var xx = 0; xx < w; xx++)
            {
                if (outer.IsOpaque(xx, yy) && (!outer.IsOpaque(xx - 1, yy) || !outer.IsOpaque(xx + 1, yy)
                    || !outer.IsOpaque(xx, yy - 1) || !outer.IsOpaque(xx, yy + 1)))
                {
                    this[x + xx, y + yy] = colour;
                }
            }
        }
    }

    /// <summary>Filled ellipse; the centre and radii are in pixel units, tested at pixel centres.</summary>
    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba colour)
    {
        for (var y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
        {
            for (var x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                var nx = (x + 0.5 - cx) / rx;
                var ny = (y + 0.5 - cy) / ry;
                if ((nx * nx) + (ny * ny) <= 1.0)
                {
                    this[x, y] = colour;
                }
            }
        }
    }

    /// <summary>
    /// Draws ASCII art: each character of each row is looked up in the legend; characters
    /// not in the legend (space and '.') are left untouched.
    /// </summary>
    public void Draw(int x, int y, IReadOnlyList<string> rows, IReadOnlyDictionary<char, Rgba> legend)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(legend);
        for (var row = 0; row < rows.Count; row++)
        {
            var line = rows[row];
            for (var col = 0; col < line.Length; col++)
            {
                if (legend.TryGetValue(line[col], out var colour))
                {
                    this[x + col, y + row] = colour;
                }
            }
        }
    }

    /// <summary>Copies the opaque pixels of another canvas onto this one.</summary>
    public void Blit(Canvas source, int dx, int dy, bool flipX = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                var c = source[flipX ? source.Width - 1 - x : x, y];
                if (!c.IsClear)
                {
                    this[dx + x, dy + y] = c;
                }
            }
        }
    }

    /// <summary>Copies a rectangle of another canvas, transparent pixels included.</summary>
    public void CopyRegion(Canvas source, int sx, int sy, int w, int h, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                this[dx + x, dy + y] = source[sx + x, sy + y];
            }
        }
    }

    public Canvas FlippedX()
    {
        var copy = new Canvas(Width, Height);
        copy.Blit(this, 0, 0, flipX: true);
        return copy;
    }

    /// <summary>A quarter turn clockwise (width and height swap).</summary>
    public Canvas RotatedClockwise()
    {
        var turned = new Canvas(Height, Width);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                turned[Height - 1 - y, x] = this[x, y];
            }
        }

        return turned;
    }

    /// <summary>
    /// Puts a one-pixel outline on every clear pixel that touches the drawn shape
    /// (edge neighbours only, which keeps corners soft).
    /// </summary>
    public void OutlineOutside(Rgba colour)
    {
        var source = Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (source.IsOpaque(x, y))
                {
                    continue;
                }

                if (source.IsOpaque(x - 1, y) || source.IsOpaque(x + 1, y)
                    || source.IsOpaque(x, y - 1) || source.IsOpaque(x, y + 1))
                {
                    this[x, y] = colour;
                }
            }
        }
    }

    /// <summary>Replaces every pixel of one colour with another.</summary>
    public void Recolour(Rgba from, Rgba to)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i] == from)
            {
                pixels[i] = to;
            }
        }
    }

    /// <summary>Applies a colour mapping to every opaque pixel (used for the greyed-out variants).</summary>
    public Canvas Mapped(Func<Rgba, Rgba> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var copy = new Canvas(Width, Height);
        for (var i = 0; i < pixels.Length; i++)
        {
            copy.pixels[i] = pixels[i].IsClear ? pixels[i] : map(pixels[i]);
        }

        return copy;
    }

    /// <summary>Nearest-neighbour enlargement, for previews.</summary>
    public Canvas Scaled(int factor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(factor);
        var big = new Canvas(Width * factor, Height * factor);
        for (var y = 0; y < big.Height; y++)
        {
            for (var x = 0; x < big.Width; x++)
            {
                big[x, y] = this[x / factor, y / factor];
            }
        }

        return big;
    }

    public ReadOnlySpan<Rgba> Pixels => pixels;

    private static int RoundInset(int row, int height, int radius)
    {
        var fromEdge = Math.Min(row, height - 1 - row);
        return fromEdge >= radius ? 0 : radius - fromEdge;
    }
}
