namespace Brassvale.Tools.SoundGen;

using static Synth;

/// <summary>
/// The background loop: 16 bars at 100 beats per minute in A minor (pad, bass, bell arpeggio, light
/// drums, a melody in the second half). Every voice is mixed into a circular buffer, so tails that run
/// past the end continue at the start and the loop has no seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private const int Bpm = 100;
    private const int Bars = 16;
    private const int BeatSamples = Rate * 60 / Bpm; // 13230: a whole number, so the loop is too
    private const double Beat = (double)BeatSamples / Rate;

    private static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 }, // Am
        new[] { 57, 60, 65 }, // F
        new[] { 55, 60, 64 }, // C
        new[] { 55, 59, 62 }, // G
        new[] { 55, 59, 64 }, // Em
    };
    private static readonly int[] Roots = { 45, 41, 48, 43, 40 };
    private static readonly int[] Progression = { 0, 1, 2, 3, 0, 1, 2, 3, 1, 3, 4, 0, 0, 1, 2, 3 };

    // (bar, beat, midi note, length in beats) for the melody of bars 8–15.
    private static readonly (int Bar, double Beat, int Note, double Len)[] Melody =
    {
        (8, 0, 72, 1), (8, 1, 74, 1), (8, 2, 76, 2),
        (9, 0, 74, 1.5), (9, 1.5, 71, 0.5), (9, 2, 67, 2),
        (10, 0, 71, 1), (10, 1, 72, 1), (10, 2, 74, 1), (10, 3, 76, 1),
        (11, 0, 72, 3),
        (12, 0, 76, 1), (12, 1, 79, 1), (12, 2, 81, 2),
        (13, 0, 79, 1), (13, 1, 77, 1), (13, 2, 76, 2),
        (14, 0, 74, 1), (14, 1, 76, 1), (14, 2, 79, 1), (14, 3, 76, 1),
        (15, 0, 74, 2), (15, 2, 71, 2),
    };

    public static int LoopSamples => BeatSamples * 4 * Bars;

    public static float[] Render()
    {
        var buf = new float[LoopSamples];
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = Progression[bar];
            double barStart = bar * 4 * Beat;
            Pad(buf, barStart, Chords[chord]);
            Bass(buf, barStart, Roots[chord]);
            Arpeggio(buf, barStart, Chords[chord], bar);
            Drums(buf, barStart, bar);
        }
        foreach (var (bar, beat, note, len) in Melody)
            Lead(buf, (bar * 4 + beat) * Beat, note, len * Beat);
        Master(buf, 0.8f);
        return buf;
    }

    private static void Pad(float[] buf, double start, int[] chord)
    {
        double length = 4 * Beat;
        foreach (int note in chord)
        foreach (double detune in new[] { -0.0018, 0.0018 })
        {
            double f = Midi(note) * (1 + detune);
            Add(buf, Rate, start, length + 0.9, t =>
                0.055 * SoftSaw(Tau * f * t, 5) * Adsr(t, length, 0.45, 0.9) * (0.85 + 0.15 * Math.Sin(Tau * 0.25 * t)), wrap: true);
        }
    }

    private static void Bass(float[] buf, double start, int root)
    {
        double f = Midi(root);
        foreach (double beat in new[] { 0, 1.5, 2, 3, 3.5 })
        {
            double gain = beat == 0 || beat == 2 ? 0.34 : 0.24;
            Add(buf, Rate, start + beat * Beat, 0.6, t =>
                gain * (Math.Sin(Tau * f * t) + 0.3 * Math.Sin(Tau * 2 * f * t) * Math.Exp(-t / 0.08)) * Pluck(t, 0.006, 0.2), wrap: true);
        }
    }

    private static void Arpeggio(float[] buf, double start, int[] chord, int bar)
    {
        int[] pattern = bar % 2 == 0 ? new[] { 0, 1, 2, 1, 0, 2, 1, 2 } : new[] { 0, 2, 1, 2, 0, 1, 2, 1 };
        for (int i = 0; i < 8; i++)
        {
            double f = Midi(chord[pattern[i]] + 12);
            double gain = i % 2 == 0 ? 0.11 : 0.08;
            double t0 = start + i * 0.5 * Beat;
            // The note and two dotted-eighth echoes.
            for (int echo = 0; echo < 3; echo++)
            {
                double g = gain * Math.Pow(0.38, echo);
                Add(buf, Rate, t0 + echo * 0.75 * Beat, 0.7, t => g * Bell(t, f, 2, 1.1, 0.12) * Pluck(t, 0.004, 0.22), wrap: true);
            }
        }
    }

    private static void Lead(float[] buf, double start, int note, double length)
    {
        double f = Midi(note);
        for (int echo = 0; echo < 3; echo++)
        {
            double g = 0.15 * Math.Pow(0.33, echo);
            Add(buf, Rate, start + echo * 0.75 * Beat, length + 0.5, t =>
            {
                double vib = 1 + 0.004 * Math.Sin(Tau * 5.2 * t) * Math.Min(1, t / 0.3);
                double ph = Tau * f * vib * t;
                return g * (Math.Sin(ph) + 0.18 * Math.Sin(2 * ph) + 0.06 * Math.Sin(3 * ph)) * Adsr(t, length * 0.92, 0.03, 0.35, 0.8);
            }, wrap: true);
        }
    }

    private static void Drums(float[] buf, double start, int bar)
    {
        bool light = bar < 4; // the first phrase is sparser: kick and hats only
        foreach (int beat in new[] { 0, 2 })
            Add(buf, Rate, start + beat * Beat, 0.35, t =>
                0.42 * Math.Sin(Tau * (48 * t + 95 * 0.035 * (1 - Math.Exp(-t / 0.035)))) * Pluck(t, 0.002, 0.13), wrap: true);
        if (!light)
            foreach (int beat in new[] { 1, 3 })
            {
                int seed = bar * 8 + beat;
                Add(buf, Rate, start + beat * Beat, 0.3, t =>
                    0.13 * HighNoise(t, seed) * Pluck(t, 0.001, 0.07) + 0.07 * Math.Sin(Tau * 185 * t) * Pluck(t, 0.001, 0.04), wrap: true);
            }
        for (int i = 0; i < 8; i++)
        {
            if (i % 2 == 0 && light) continue;
            int seed = 1000 + bar * 16 + i;
            double gain = i % 2 == 1 ? 0.05 : 0.03;
            Add(buf, Rate, start + i * 0.5 * Beat, 0.08, t => gain * HighNoise(t, seed) * Pluck(t, 0.0005, 0.018), wrap: true);
        }
    }

    /// <summary>Deterministic white noise with its low end taken off (difference of neighbours).</summary>
    private static double HighNoise(double t, int seed)
    {
        int n = (int)(t * Rate);
        return 0.5 * (Hash(n, seed) - Hash(n - 1, seed));
    }

    private static double Hash(int n, int seed)
    {
        uint x = (uint)(n * 374761393 + seed * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        x ^= x >> 16;
        return x / (double)uint.MaxValue * 2 - 1;
    }
}
