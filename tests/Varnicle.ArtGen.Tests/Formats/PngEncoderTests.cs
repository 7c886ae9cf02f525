/*
 * Judges the PNG encoder by its round trip: a canvas is encoded, read back by PngTestDecoder and
 * compared pixel for pixel. A second test requires equal pixels to give equal bytes, which
 * comparing generated files byte by byte depends on.
 */
using Varnicle.ArtGen.Drawing;
using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Tests.Formats;

public class PngEncoderTests
{
    /// <summary>
    /// The sizes of 300 do not fit in one byte, and the unequal sides reveal a swapped width and
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(300, 1)]
    [InlineData(1, 300)]
    [InlineData(64, 96)]
    public void Decodes_back_to_the_same_pixels(int width, int height)
    {
        var canvas = new Canvas(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Every channel varies independently, including partly transparent and clear pixels,
                // and neighbours differ by more than 128 so the Sub filter has to wrap around.
                var h = Noise.Hash(x, y, 5);
                // Columns 0, 3, 6 and so on get alpha 0 but keep hashed colour bytes.
                canvas[x, y] = new Rgba((byte)h, (byte)(h >> 8), (byte)(h >> 16), (byte)(x % 3 == 0 ? 0 : h >> 24));
            }
        }

        var decoded = PngTestDecoder.Decode(PngEncoder.Encode(canvas));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.True(canvas.Pixels.SequenceEqual(decoded.Pixels));
    }

    [Fact]
    public void Same_pixels_give_the_same_bytes()
    {
        var a = new Canvas(20, 10);
        a.Fill(2, 2, 5, 5, Palette.Red);
        var b = a.Clone();

        Assert.Equal(PngEncoder.Encode(a), PngEncoder.Encode(b));
    }
}
