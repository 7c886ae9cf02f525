/*
 * Walks the target pixel by pixel and asks Map which source column and row to show, so corners
 * keep their size and only the middle stretches.
 */
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Output;

/// <summary>Draws a nine-slice image stretched to a size, the way the game does (nearest neighbour).</summary>
public static class NineSlice
{
    public static void Draw(Canvas target, Canvas source, Border border, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        for (var ty = 0; ty < height; ty++)
        {
            var sy = Map(ty, height, source.Height, border.Top, border.Bottom);
            for (var tx = 0; tx < width; tx++)
            {
                var sx = Map(tx, width, source.Width, border.Left, border.Right);
                var colour = source[sx, sy];
                // Clear pixels are skipped, leaving what is already on the target visible.
                if (!colour.IsClear)
                {
                    target[x + tx, y + ty] = colour;
                }
            }
        }
    }

    /// <summary>
    /// With source 16, target 80 and borders of 4, position 2 stays 2, 78 becomes 16 - 2 = 14, and
    /// 40 becomes 4 + 36 * 8 / 72 = 8.
    /// </summary>
    private static int Map(int t, int targetSize, int sourceSize, int before, int after)
    {
        if (t < before)
        {
            return t;
        }

        if (t >= targetSize - after)
        {
            return sourceSize - (targetSize - t);
        }

        var middleSource = sourceSize - before - after;
        var middleTarget = Math.Max(1, targetSize - before - after);
        return before + ((t - before) * middleSource / middleTarget);
    }
}
