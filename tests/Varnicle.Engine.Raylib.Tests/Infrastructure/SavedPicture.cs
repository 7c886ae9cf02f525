using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>A saved PNG read back into memory, to look at its pixels.</summary>
public sealed class SavedPicture
{
    private readonly RColor[] pixels;

    public SavedPicture(string path)
    {
        // Raylib reads a picture by its file ending, so a PNG saved under another name is read from a copy.
        string readable = path;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            readable = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png");
            File.Copy(path, readable);
        }

        var image = RL.LoadImage(readable);
        if (!ReferenceEquals(readable, path))
        {
            File.Delete(readable);
        }

        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable picture");
        Width = image.Width;
        Height = image.Height;
        pixels = new RColor[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = RL.GetImageColor(image, x, y);
            }
        }

        RL.UnloadImage(image);
    }

    public int Width { get; }

    public int Height { get; }

    public RColor At(int x, int y) => pixels[(y * Width) + x];

    /// <summary>How many different colours the picture has (a blank frame has one).</summary>
    public int DistinctColors() => pixels.Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();

    /// <summary>Pixels in the rectangle whose colour differs from <paramref name="background"/> by more than a little.</summary>
    public int CountDifferent(int left, int top, int width, int height, RColor background)
    {
        int n = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                if (!Near(At(x, y), background, 24))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public static bool Near(RColor a, RColor b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Asserts the pixel's colour is within a small tolerance of the expected one.</summary>
    public void AssertColor(int x, int y, RColor expected, int tolerance = 3)
    {
        var actual = At(x, y);
        Assert.True(
            Near(actual, expected, tolerance),
            $"pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({expected.R}, {expected.G}, {expected.B})");
    }
}
