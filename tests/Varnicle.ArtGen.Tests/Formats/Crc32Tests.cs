/*
 * Compares Crc32 with known checksums of ASCII texts, and checks that feeding the bytes in pieces
 * gives the same result as one call.
 */
using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Tests.Formats;

public class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Matches_the_published_check_values(string text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Running_update_over_pieces_equals_one_pass()
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes("IHDR and then some data");
        // Update works on the running value, so the caller supplies the all-ones start and the
        // final inversion.
        var inPieces = Crc32.Update(Crc32.Update(0xFFFFFFFFu, bytes.AsSpan(0, 4)), bytes.AsSpan(4)) ^ 0xFFFFFFFFu;
        Assert.Equal(Crc32.Compute(bytes), inPieces);
    }
}
