using Varnicle.ArtGen.Formats;
using static Varnicle.ArtGen.Sound.Synth;

namespace Varnicle.ArtGen.Sound;

/// <summary>The game's sound effects, each a short synthesized clip.</summary>
public static class SoundArt
{
    public static IReadOnlyList<KeyValuePair<string, Func<float[]>>> Sounds { get; } =
    [
        new("correct", Correct),
        new("wrong", Wrong),
        new("bell", Bell),
        new("click", Click),
        new("pickup", Pickup),
        new("door", Door),
        new("type", Type),
        new("step", Step),
    ];

    public static byte[] Encode(float[] samples) => WavWriter.Encode(samples);

    /// <summary>Bright rising two-note chime (C6 then G6).</summary>
    private static float[] Correct()
    {
        var b = Buffer(0.55);
        static double Chime(double p) => Sine(p) + (0.3 * Sine(2 * p)) + (0.12 * Sine(3 * p));
        AddTone(b, 0.0, 0.2, _ => 1046.5, Chime, Pluck(0.004, 0.07), 0.8);
        AddTone(b, 0.09, 0.46, _ => 1568.0, Chime, Pluck(0.004, 0.14), 1.0);
        AddTone(b, 0.09, 0.3, _ => 3136.0, Sine, Pluck(0.002, 0.05), 0.15);
        return Finish(b, 0.7);
    }

    /// <summary>Low "uh-oh" buzz: a short buzz and a longer one sliding down.</summary>
    private static float[] Wrong()
    {
        var b = Buffer(0.6);
        static double Buzz(double p) => SoftSquare(p);
        AddTone(b, 0.0, 0.17, _ => 196, Buzz, Gate(0.008, 0.17, 0.04), 0.8);
        AddTone(b, 0.0, 0.17, _ => 198, Buzz, Gate(0.008, 0.17, 0.04), 0.4);
        AddTone(b, 0.2, 0.4, Glide(165, 98, 0.4), Buzz, Gate(0.008, 0.4, 0.12), 0.8);
        AddTone(b, 0.2, 0.4, Glide(167, 99, 0.4), Buzz, Gate(0.008, 0.4, 0.12), 0.4);
        LowPass(b, 1800);

        // A sustained buzz sounds much louder than a chime at the same peak, so it peaks lower.
        return Finish(b, 0.45);
    }

    /// <summary>
    /// Electric school bell: a clapper striking a gong about 22 times a second, then the gong
    /// ringing out. Each partial rings with its own decay, re-excited at every strike.
    /// </summary>
    private static float[] Bell()
    {
        const double ringing = 1.25;
        const double strikeRate = 22;
        var b = Buffer(1.65);
        (double Ratio, double Amp, double Decay)[] partials = [(1.0, 1.0, 0.35), (2.32, 0.55, 0.2), (3.86, 0.3, 0.12), (5.12, 0.18, 0.08)];
        const double baseFrequency = 940;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var sample = 0.0;
            foreach (var (ratio, amp, decay) in partials)
            {
                var envelope = 0.0;
                var lastStrike = Math.Min(Math.Floor(t * strikeRate), (ringing * strikeRate) - 1);
                // Only recent strikes still matter; older ones have decayed away.
                for (var j = lastStrike; j >= 0 && j > lastStrike - 40; j--)
                {
                    envelope += Math.Exp(-(t - (j / strikeRate)) / decay);
                }

                sample += amp * envelope * Math.Sin(2 * Math.PI * baseFrequency * ratio * t);
            }

            b[i] = (float)sample;
        }

        for (var s = 0; s < ringing * strikeRate; s++)
        {
            AddNoise(b, s / strikeRate, 0.004, Pluck(0.0005, 0.0012), 0.6, (uint)(s + 1));
        }

        return Finish(b, 0.6);
    }

    /// <summary>Short, dry UI click.</summary>
    private static float[] Click()
    {
        var b = Buffer(0.035);
        AddTone(b, 0, 0.035, _ => 2200, Sine, Pluck(0.0008, 0.006), 1.0);
        AddNoise(b, 0, 0.004, Pluck(0.0003, 0.0012), 0.5, 7);
        return Finish(b, 0.5);
    }

    /// <summary>Quick rising arpeggio for finding an item.</summary>
    private static float[] Pickup()
    {
        var b = Buffer(0.5);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        static double Voice(double p) => (0.6 * Triangle(p)) + (0.25 * SoftSquare(p));
        for (var i = 0; i < notes.Length; i++)
        {
            var note = notes[i];
            var last = i == notes.Length - 1;
            AddTone(b, i * 0.06, last ? 0.32 : 0.1, _ => note, Voice, Pluck(0.003, last ? 0.1 : 0.045), 0.8);
        }

        LowPass(b, 5000);
        return Finish(b, 0.6);
    }

    /// <summary>Latch click, a wooden thud, and the latch falling shut.</summary>
    private static float[] Door()
    {
        var b = Buffer(0.5);
        AddNoise(b, 0.0, 0.012, Pluck(0.0005, 0.003), 0.7, 11);
        AddTone(b, 0.0, 0.02, _ => 1800, Sine, Pluck(0.0005, 0.004), 0.3);
        var body = Buffer(0.5);
        AddTone(body, 0.06, 0.35, Glide(95, 55, 0.2), Sine, Pluck(0.003, 0.07), 1.0);
        AddNoise(body, 0.06, 0.2, Pluck(0.002, 0.04), 0.8, 12);
        LowPass(body, 500);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += body[i] * 1.6f;
        }

        AddNoise(b, 0.34, 0.01, Pluck(0.0005, 0.0025), 0.45, 13);
        AddTone(b, 0.34, 0.02, _ => 1500, Sine, Pluck(0.0005, 0.004), 0.2);
        return Finish(b, 0.7);
    }

    /// <summary>A very short, soft blip for each typed character.</summary>
    private static float[] Type()
    {
        var b = Buffer(0.03);
        AddTone(b, 0, 0.03, Glide(1400, 1000, 0.03), Sine, Pluck(0.001, 0.006), 1.0);
        return Finish(b, 0.3);
    }

    /// <summary>Soft footstep: a dull tap.</summary>
    private static float[] Step()
    {
        var b = Buffer(0.07);
        AddNoise(b, 0, 0.07, Pluck(0.001, 0.012), 1.0, 21);
        LowPass(b, 700);
        AddTone(b, 0, 0.05, Glide(140, 90, 0.05), Sine, Pluck(0.001, 0.012), 0.5);
        return Finish(b, 0.35);
    }
}
