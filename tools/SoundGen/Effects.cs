namespace Brassvale.Tools.SoundGen;

using static Synth;

/// <summary>The three one-shot effects: button click, token produced, technology picked.</summary>
public static class Effects
{
    public const int Rate = 44100;

    /// <summary>A soft, short tick: a damped wooden-ish knock with a faint high edge.</summary>
    public static float[] Click()
    {
        var buf = new float[(int)(0.07 * Rate)];
        var rng = new Random(3);
        Add(buf, Rate, 0, 0.07, t =>
        {
            double body = Math.Sin(Tau * (620 + 900 * Math.Exp(-t / 0.004)) * t) * Pluck(t, 0.0008, 0.012);
            double edge = Math.Sin(Tau * 2400 * t) * Pluck(t, 0.0004, 0.004) * 0.35;
            double noise = (rng.NextDouble() * 2 - 1) * Pluck(t, 0.0002, 0.0025) * 0.25;
            return body + edge + noise;
        }, wrap: false);
        Master(buf, 0.7f);
        Fade(buf, Rate, 0.0005, 0.01);
        return buf;
    }

    /// <summary>A gentle glassy blip; short enough to repeat eight times a second without smearing.</summary>
    public static float[] Token()
    {
        var buf = new float[(int)(0.11 * Rate)];
        Add(buf, Rate, 0, 0.11, t =>
        {
            double f = Midi(88) * (1 + 0.03 * Math.Exp(-t / 0.01)); // E6 with a tiny upward settle
            double tone = Math.Sin(Tau * f * t) + 0.25 * Math.Sin(Tau * 2 * f * t) * Math.Exp(-t / 0.015);
            return tone * Pluck(t, 0.002, 0.028);
        }, wrap: false);
        Master(buf, 0.55f);
        Fade(buf, Rate, 0.001, 0.02);
        return buf;
    }

    /// <summary>A bright rising chime: four bell notes of a major arpeggio with a sparkle on top.</summary>
    public static float[] Tech()
    {
        const double length = 1.6;
        var buf = new float[(int)(length * Rate)];
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Midi(notes[i]);
            double start = i * 0.065;
            double gain = 0.8 + 0.1 * i;
            Add(buf, Rate, start, length - start, t =>
                gain * Bell(t, f, 3.5, 2.2, 0.12) * Pluck(t, 0.003, 0.42)
                + 0.3 * gain * Math.Sin(Tau * 2 * f * t) * Pluck(t, 0.002, 0.18), wrap: false);
        }
        Add(buf, Rate, 0.26, length - 0.26, t => 0.35 * Bell(t, Midi(96), 1.41, 1.5, 0.05) * Pluck(t, 0.002, 0.25), wrap: false);
        Master(buf, 0.85f);
        Fade(buf, Rate, 0.001, 0.15);
        return buf;
    }
}
