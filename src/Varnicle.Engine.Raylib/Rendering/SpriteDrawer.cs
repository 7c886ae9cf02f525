using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Draws sprites into window rectangles: whole, nine-sliced (borders kept at a fixed scale while the
/// middle stretches), mirrored, or cut to a fraction from the left. A sprite whose picture is missing
/// draws as a magenta box.
/// </summary>
internal sealed class SpriteDrawer(TextureCache textures)
{
    public static readonly RColor Placeholder = new(255, 0, 255, 255);

    /// <summary>
    /// Draws a sprite into <paramref name="dest"/>. <paramref name="borderScale"/> is window pixels per
    /// texture pixel for a sliced sprite's borders; <paramref name="fill"/> keeps that part from the left.
    /// </summary>
    public void Draw(Sprite sprite, Rectangle dest, RColor tint, bool flipX = false, bool flipY = false, bool sliced = false, float borderScale = 1f, float fill = 1f)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A == 0 || fill <= 0f)
        {
            return;
        }

        if (!textures.TryGet(sprite.Texture, out var texture))
        {
            var box = fill < 1f ? dest with { Width = MathF.Round(dest.Width * fill) } : dest;
            RL.DrawRectangleRec(box, Placeholder with { A = tint.A });
            return;
        }

        var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (fill < 1f)
        {
            // Cut both the picture and the box at the same fraction, so the kept part is not squeezed.
            source.Width *= fill;
            dest.Width = MathF.Round(dest.Width * fill);
            sliced = false;
            if (dest.Width <= 0)
            {
                return;
            }
        }

        if (sliced && sprite.IsSliced)
        {
            DrawSliced(texture, source, sprite.Border, dest, borderScale, flipX, flipY, tint);
            return;
        }

        if (flipX)
        {
            source.Width = -source.Width;
        }

        if (flipY)
        {
            source.Height = -source.Height;
        }

        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A tinted box without a picture.</summary>
    public static void DrawBox(Rectangle dest, RColor tint)
    {
        if (dest.Width > 0 && dest.Height > 0 && tint.A > 0)
        {
            RL.DrawRectangleRec(dest, tint);
        }
    }

    private static void DrawSliced(Texture2D texture, Rectangle source, (int Left, int Top, int Right, int Bottom) border, Rectangle dest, float scale, bool flipX, bool flipY, RColor tint)
    {
        // Borders in window pixels, shrunk together when the box is smaller than the two borders.
        float l = MathF.Round(border.Left * scale);
        float r = MathF.Round(border.Right * scale);
        float t = MathF.Round(border.Top * scale);
        float b = MathF.Round(border.Bottom * scale);
        if (l + r > dest.Width)
        {
            float f = dest.Width / (l + r);
            l = MathF.Floor(l * f);
            r = dest.Width - l;
        }

        if (t + b > dest.Height)
        {
            float f = dest.Height / (t + b);
            t = MathF.Floor(t * f);
            b = dest.Height - t;
        }

        Span<float> sx = [source.X, source.X + border.Left, source.X + source.Width - border.Right];
        Span<float> sw = [border.Left, source.Width - border.Left - border.Right, border.Right];
        Span<float> sy = [source.Y, source.Y + border.Top, source.Y + source.Height - border.Bottom];
        Span<float> sh = [border.Top, source.Height - border.Top - border.Bottom, border.Bottom];

        // A mirrored box takes its left column from the picture's right column, and so on.
        float dl = flipX ? r : l;
        float dr = flipX ? l : r;
        float dt = flipY ? b : t;
        float db = flipY ? t : b;
        Span<float> dx = [dest.X, dest.X + dl, dest.X + dest.Width - dr];
        Span<float> dw = [dl, dest.Width - dl - dr, dr];
        Span<float> dy = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db];
        Span<float> dh = [dt, dest.Height - dt - db, db];

        for (int row = 0; row < 3; row++)
        {
            int srow = flipY ? 2 - row : row;
            if (dh[row] <= 0 || sh[srow] <= 0)
            {
                continue;
            }

            for (int col = 0; col < 3; col++)
            {
                int scol = flipX ? 2 - col : col;
                if (dw[col] <= 0 || sw[scol] <= 0)
                {
                    continue;
                }

                var src = new Rectangle(sx[scol], sy[srow], flipX ? -sw[scol] : sw[scol], flipY ? -sh[srow] : sh[srow]);
                var dst = new Rectangle(dx[col], dy[row], dw[col], dh[row]);
                RL.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
            }
        }
    }
}
