/*
 * Turns PNG bytes back into a Canvas so that tests can look at the pixels. Decode first walks the
 * chunks, taking the size from the header and gathering the image data, and inflates that data
 * only once the end chunk has been seen. It then rebuilds the rows from top to bottom, because a
 * row's filter can refer to the finished row above. Paeth supplies the prediction for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Varnicle.ArtGen.Drawing;
using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Tests;

/// <summary>
/// A small independent PNG reader for 8-bit RGBA files: checks the signature and every chunk's
/// CRC, inflates the image data and undoes all five scanline filters.
/// </summary>
internal static class PngTestDecoder
{
    public static Canvas Decode(byte[] png)
    {
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.Equal(signature, png[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var offset = 8;
        var sawEnd = false;
        while (offset < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            // The CRC covers the four type bytes and the data but not the length field, so both
            // are sliced together.
            var typeAndData = png.AsSpan(offset + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            Assert.Equal(Crc32.Compute(typeAndData), crc);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Bit depth 8 and colour type 6 (RGBA) make four bytes per pixel, which the
                    // stride and the filter step of 4 below rely on.
                    Assert.Equal(8, data[8]);
                    Assert.Equal(6, data[9]);
                    break;
                case "IDAT":
                    // Image data may be split over several chunks that form one zlib stream, so
                    // they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            offset += 12 + length;
        }

        Assert.True(sawEnd, "no IEND chunk");
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        var raw = inflated.ToArray();
        var stride = width * 4;
        // Each row has one filter byte before its pixels: a 2 by 3 picture gives 3 * (8 + 1) = 27
        // bytes.
        Assert.Equal(height * (stride + 1), raw.Length);
        var canvas = new Canvas(width, height);
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride).ToArray();
            for (var i = 0; i < stride; i++)
            {
                int a = i >= 4 ? row[i - 4] : 0, b = previous[i], c = i >= 4 ? previous[i - 4] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown filter {filter}."),
                };
                // The sum wraps at 256, so 250 + 10 is stored as 4. Writing in place lets later
                // bytes use this one as their left neighbour.
                row[i] = (byte)(row[i] + predictor);
            }

            for (var x = 0; x < width; x++)
            {
                canvas[x, y] = new Rgba(row[x * 4], row[(x * 4) + 1], row[(x * 4) + 2], row[(x * 4) + 3]);
            }

            previous = row;
        }

        return canvas;
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. Ties go to a, then b,
    /// as the encoder's choice must be matched exactly: 10, 20, 25 gives p = 5 and distances 5, 15,
    /// 20, so a.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
