/*
 * Checks the WAV bytes by reading little-endian fields at their fixed offsets: first the 44-byte
 * header, then the value of a single sample behind it.
 */
using System.Buffers.Binary;
using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Tests.Formats;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_mono_16_bit_pcm_header_at_22050_hertz()
    {
        var wav = WavWriter.Encode(new float[100]);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 244 - 8 = 236 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        // 100 samples of 2 bytes make 200 bytes of data, and the header brings the file to 244.
        Assert.Equal(200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(244, wav.Length);
    }

    /// <summary>
    /// Samples are limited to -1..1 and scaled by 32767, so -1 gives -32767 and not -32768. Half
    /// scale is 16383.5, which must round to 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-7f, -32767)]
    public void Scales_and_clamps_samples(float sample, short expected)
    {
        var wav = WavWriter.Encode([sample]);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
    }
}
