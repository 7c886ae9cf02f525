using System.Buffers.Binary;
using System.IO.Compression;
using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Formats;

/// <summary>
/// Writes a canvas as an 8-bit RGBA PNG (colour type 6). Only the chunks a decoder needs
/// (IHDR, IDAT, IEND) are written, with no time stamp, so the bytes depend on the pixels alone.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], canvas.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(FilteredRows(canvas)));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Each scanline gets the "Sub" filter: flat pixel-art areas become runs of zeros, which
    /// deflate well, and the choice is fixed so output is stable.
    /// </summary>
    private static byte[] FilteredRows(Canvas canvas)
    {
        var stride = (canvas.Width * 4) + 1;
        var raw = new byte[stride * canvas.Height];
        var pixels = canvas.Pixels;
        for (var y = 0; y < canvas.Height; y++)
        {
            var row = raw.AsSpan(y * stride, stride);
            row[0] = 1;
            for (var x = 0; x < canvas.Width; x++)
            {
                var p = pixels[(y * canvas.Width) + x];
                var left = x > 0 ? pixels[(y * canvas.Width) + x - 1] : Rgba.Clear;
                var o = 1 + (x * 4);
                row[o] = (byte)(p.R - left.R);
                row[o + 1] = (byte)(p.G - left.G);
                row[o + 2] = (byte)(p.B - left.B);
                row[o + 3] = (byte)(p.A - left.A);
            }
        }

        return raw;
    }

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }

        return output.ToArray();
    }

    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        stream.Write(typeBytes);
        stream.Write(data);
        var crc = Crc32.Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }
}
