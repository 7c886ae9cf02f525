using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Sound;

/// <summary>
/// A few building blocks for short synthesized effects: tones with a frequency curve and an
/// envelope, seeded noise, a one-pole low-pass, and peak normalisation. Everything is plain
/// arithmetic on float buffers, so a sound is the same samples on every run.
/// </summary>
public static class Synth
{
    public const int Rate = WavWriter.SampleRate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Mixes one tone into the buffer. <paramref name="frequency"/> and <paramref name="envelope"/>
    /// get the time since the tone started; <paramref name="wave"/> gets the phase in cycles (0..1).
    /// </summary>
    public static void AddTone(float[] buffer, double start, double duration, Func<double, double> frequency,
        Func<double, double> wave, Func<double, double> envelope, double gain)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(frequency);
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentNullException.ThrowIfNull(envelope);
        var first = (int)Math.Round(start * Rate);
        var count = (int)Math.Round(duration * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (double)Rate;
            buffer[first + i] += (float)(wave(phase) * envelope(t) * gain);
            phase += frequency(t) / Rate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Mixes seeded white noise shaped by an envelope into the buffer.</summary>
    public static void AddNoise(float[] buffer, double start, double duration, Func<double, double> envelope, double gain, uint seed)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(envelope);
        var first = (int)Math.Round(start * Rate);
        var count = (int)Math.Round(duration * Rate);
        var state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            // xorshift32: tiny, fast and fully reproducible.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (double)uint.MaxValue * 2.0) - 1.0;
            buffer[first + i] += (float)(white * envelope(i / (double)Rate) * gain);
        }
    }

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    /// <summary>A square wave built from its first odd harmonics, so it buzzes without harsh aliasing.</summary>
    public static double SoftSquare(double phase)
    {
        var sum = 0.0;
        for (var k = 1; k <= 9; k += 2)
        {
            sum += Math.Sin(2 * Math.PI * k * phase) / k;
        }

        return sum * 4 / Math.PI * 0.8;
    }

    public static double Triangle(double phase) => 1 - (4 * Math.Abs(phase - 0.5));

    /// <summary>Linear attack, then exponential decay with the given time constant.</summary>
    public static Func<double, double> Pluck(double attack, double decay) =>
        t => t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, flat sustain, linear release ending at <paramref name="length"/>.</summary>
    public static Func<double, double> Gate(double attack, double length, double release) =>
        t => t < attack ? t / attack : t > length - release ? Math.Max(0, (length - t) / release) : 1;

    /// <summary>Exponential glide between two frequencies over <paramref name="duration"/> seconds.</summary>
    public static Func<double, double> Glide(double from, double to, double duration) =>
        t => from * Math.Pow(to / from, Math.Min(t, duration) / duration);

    /// <summary>One-pole low-pass filter in place.</summary>
    public static void LowPass(float[] buffer, double cutoffHz)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var alpha = 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);
        var y = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += alpha * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    /// <summary>Scales to the given peak and ramps the last few milliseconds to silence to avoid a click.</summary>
    public static float[] Finish(float[] buffer, double peak)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        var scale = max > 0 ? (float)(peak / max) : 0f;
        var fade = Math.Min(buffer.Length, (int)(0.004 * Rate));
        for (var i = 0; i < buffer.Length; i++)
        {
            var tail = buffer.Length - 1 - i;
            var ramp = tail < fade ? tail / (float)fade : 1f;
            buffer[i] *= scale * ramp;
        }

        return buffer;
    }
}
