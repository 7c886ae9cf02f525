/*
 * Checks the generated sounds through their raw samples, without playing them. Each test finds a
 * sound by its key in SoundArt.Sounds and calls its value to make the samples, which are timed at
 * 22050 per second. CrossingRate stands in for pitch where a test compares two moments of one
 * sound.
 */
using System.Buffers.Binary;
using Varnicle.ArtGen.Sound;

namespace Varnicle.ArtGen.Tests.Sound;

public class SoundArtTests
{
    [Theory]
    [InlineData("correct", 0.2, 0.8)]
    [InlineData("wrong", 0.3, 0.8)]
    [InlineData("bell", 1.3, 1.8)]
    [InlineData("click", 0.01, 0.06)]
    [InlineData("pickup", 0.2, 0.6)]
    [InlineData("door", 0.2, 0.6)]
    [InlineData("type", 0.01, 0.05)]
    [InlineData("step", 0.02, 0.1)]
    public void Each_sound_is_short_audible_unclipped_and_ends_silent(string name, double minSeconds, double maxSeconds)
    {
        var samples = SoundArt.Sounds.Single(s => s.Key == name).Value();

        Assert.InRange(samples.Length / 22050.0, minSeconds, maxSeconds);
        var peak = samples.Max(Math.Abs);
        // The lower bound rejects a sound too faint to hear, the upper one leaves headroom below
        // full scale at 1.
        Assert.InRange(peak, 0.2f, 0.75f);
        Assert.All(samples, s => Assert.False(float.IsNaN(s)));
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void The_correct_chime_rises_and_the_wrong_buzz_falls()
    {
        var correct = SoundArt.Sounds.Single(s => s.Key == "correct").Value();
        var wrong = SoundArt.Sounds.Single(s => s.Key == "wrong").Value();

        // The windows differ in length, which is fair because CrossingRate divides by the
        // duration.
        Assert.True(CrossingRate(correct, 0.02, 0.08) < CrossingRate(correct, 0.15, 0.3));
        Assert.True(CrossingRate(wrong, 0.25, 0.35) > CrossingRate(wrong, 0.45, 0.55));
    }

    [Fact]
    public void Encoded_sounds_keep_every_sample()
    {
        var samples = SoundArt.Sounds.Single(s => s.Key == "type").Value();
        var wav = SoundArt.Encode(samples);

        // Byte 40 holds the data size in a WAV with the plain 44-byte header, at two bytes per
        // 16-bit sample.
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>Upward zero crossings per second in a window: a rough pitch measure.</summary>
    private static double CrossingRate(float[] samples, double from, double to)
    {
        int first = (int)(from * 22050), last = (int)(to * 22050), crossings = 0;
        for (var i = first + 1; i < last; i++)
        {
            // Counts one crossing per cycle of a simple wave: 30 of them in a 0.06 s window give a
            // rate of 500.
            crossings += samples[i - 1] < 0 && samples[i] >= 0 ? 1 : 0;
        }

        return crossings / (to - from);
    }
}
