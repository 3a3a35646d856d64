namespace Brassvale.Tools.SoundGen;

/// <summary>Oscillators, envelopes and mixing helpers shared by the music and the effects.</summary>
public static class Synth
{
    public const double Tau = Math.PI * 2;

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack then exponential decay; t in seconds.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack to full level, a quick settle to the sustain level (no corner, so no click), release over a fixed note length.</summary>
    public static double Adsr(double t, double length, double attack, double release, double sustain = 1)
    {
        if (t < 0 || t > length + release) return 0;
        double a = t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-(t - attack) / (2 * attack));
        if (t > length) a *= 1 - (t - length) / release;
        return a;
    }

    /// <summary>A warm, band-limited saw: the first few harmonics only.</summary>
    public static double SoftSaw(double phase, int harmonics)
    {
        double s = 0;
        for (int k = 1; k <= harmonics; k++) s += Math.Sin(phase * k) / k;
        return s * 0.55;
    }

    /// <summary>Two-operator FM bell; the brightness falls away with the envelope.</summary>
    public static double Bell(double t, double freq, double ratio, double index, double decay) =>
        Math.Sin(Tau * freq * t + index * Math.Exp(-t / decay) * Math.Sin(Tau * freq * ratio * t));

    /// <summary>Adds a voice into a buffer; with wrap on, samples past the end land at the start (seamless loops).</summary>
    public static void Add(float[] buf, int sampleRate, double start, double length, Func<double, double> voice, bool wrap)
    {
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)Math.Ceiling(length * sampleRate);
        for (int i = 0; i < count; i++)
        {
            int idx = first + i;
            if (wrap) idx = ((idx % buf.Length) + buf.Length) % buf.Length;
            else if (idx < 0 || idx >= buf.Length) continue;
            buf[idx] += (float)voice((double)i / sampleRate);
        }
    }

    /// <summary>Scales to the given peak with a gentle tanh knee so transients never clip.</summary>
    public static void Master(float[] buf, float peak)
    {
        float max = 1e-9f;
        foreach (float s in buf) max = Math.Max(max, Math.Abs(s));
        float drive = 1.15f / max;
        float norm = (float)Math.Tanh(1.15);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Math.Tanh(buf[i] * drive) / norm * peak;
    }

    /// <summary>Short linear fades at both ends of a one-shot, so it starts and stops at zero.</summary>
    public static void Fade(float[] buf, int sampleRate, double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, (int)(inSeconds * sampleRate)), fo = Math.Max(1, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fi && i < buf.Length; i++) buf[i] *= (float)i / fi;
        for (int i = 0; i < fo && i < buf.Length; i++) buf[buf.Length - 1 - i] *= (float)i / fo;
    }

    /// <summary>
    /// Adds a voice into a stereo pair, placed with an equal-power pan (-1 left … 1 right); wraps like <see cref="Add"/>.
    /// The last 10 ms fade out, so a voice cut off while it still rings does not click.
    /// </summary>
    public static void AddStereo(float[] left, float[] right, int sampleRate, double start, double length, double pan, Func<double, double> voice)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float gl = (float)Math.Cos(angle), gr = (float)Math.Sin(angle);
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)Math.Ceiling(length * sampleRate);
        int n = left.Length;
        double tail = 0.01 * sampleRate;
        for (int i = 0; i < count; i++)
        {
            int idx = ((first + i) % n + n) % n;
            float v = (float)(voice((double)i / sampleRate) * Math.Min(1.0, (count - i) / tail));
            left[idx] += v * gl;
            right[idx] += v * gr;
        }
    }

    /// <summary>Scales a stereo pair to a common peak with the same tanh knee as <see cref="Master"/>.</summary>
    public static void Master(float[] left, float[] right, float peak)
    {
        float max = 1e-9f;
        foreach (float s in left) max = Math.Max(max, Math.Abs(s));
        foreach (float s in right) max = Math.Max(max, Math.Abs(s));
        float drive = 1.15f / max;
        float norm = (float)Math.Tanh(1.15);
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = (float)Math.Tanh(left[i] * drive) / norm * peak;
            right[i] = (float)Math.Tanh(right[i] * drive) / norm * peak;
        }
    }

    /// <summary>
    /// A small room: four damped combs and two all-passes per side (different lengths left and right for width).
    /// The loop is run through twice and the second pass kept, so the tail of the end rings on into the start.
    /// </summary>
    public static void Reverb(float[] left, float[] right, int sampleRate, double wet, double feedback)
    {
        var dryL = (float[])left.Clone();
        var dryR = (float[])right.Clone();
        Room(dryL, left, sampleRate, new[] { 1116, 1188, 1277, 1356 }, new[] { 556, 441 }, wet, feedback);
        Room(dryR, right, sampleRate, new[] { 1139, 1211, 1300, 1379 }, new[] { 579, 464 }, wet, feedback);
    }

    private static void Room(float[] dry, float[] output, int sampleRate, int[] combs, int[] allPasses, double wet, double feedback)
    {
        double scale = sampleRate / 44100.0;
        int n = dry.Length;
        var wetBuf = new float[n];
        foreach (int baseLen in combs)
        {
            int len = (int)(baseLen * scale);
            var line = new float[len];
            int pos = 0;
            float low = 0;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float y = line[pos];
                    low = y * 0.6f + low * 0.4f; // damping: the tail darkens as it dies
                    line[pos] = dry[i] + low * (float)feedback;
                    pos = (pos + 1) % len;
                    if (pass == 1) wetBuf[i] += y * 0.25f;
                }
        }
        foreach (int baseLen in allPasses)
        {
            int len = (int)(baseLen * scale);
            var line = new float[len];
            int pos = 0;
            var next = new float[n];
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float b = line[pos];
                    float x = wetBuf[i];
                    line[pos] = x + b * 0.5f;
                    pos = (pos + 1) % len;
                    if (pass == 1) next[i] = b - x * 0.5f;
                }
            wetBuf = next;
        }
        for (int i = 0; i < n; i++) output[i] = dry[i] + (float)wet * wetBuf[i];
    }
}
