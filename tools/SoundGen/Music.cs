namespace Brassvale.Tools.SoundGen;

using static Synth;

/// <summary>
/// The background piece: 64 bars at 100 beats per minute in F major, stereo, four sections of 16 bars —
/// A "morning shift" (horn tune over bells and a soft pulse), B "assembly line" (marimba riff, tuba oom-pah,
/// anvil and hats), C "steam break" (flute over strings and a clockwork woodblock, bells in triplets), and
/// A' (the horn tune again with the band, winding down into the start). Every voice and the room are mixed
/// into circular buffers, so whatever rings past the end sounds at the start and the loop has no seam.
/// </summary>
public static class Music
{
    public const int Rate = 44100;
    public const int Bpm = 100;
    public const int Bars = 64;
    public const int BarsPerSection = 16;
    private const int BeatSamples = Rate * 60 / Bpm; // 26460: a whole number, so bars and the loop are too
    private const double Beat = (double)BeatSamples / Rate;

    public static readonly string[] SectionNames = { "A morning shift", "B assembly line", "C steam break", "A' the shift again" };

    public static int LoopFrames => BeatSamples * 4 * Bars;

    public static double SectionSeconds => BarsPerSection * 4 * Beat;

    // Chords: the bass root (around the second octave) and a close triad around middle C.
    private readonly record struct Chord(int Root, int[] Triad, int Fifth);

    private static readonly Chord F = new(41, new[] { 53, 57, 60 }, 48);
    private static readonly Chord Dm = new(38, new[] { 53, 57, 62 }, 45);
    private static readonly Chord Gm = new(43, new[] { 55, 58, 62 }, 50);
    private static readonly Chord Am = new(45, new[] { 52, 57, 60 }, 40);
    private static readonly Chord Bb = new(46, new[] { 53, 58, 62 }, 41);
    private static readonly Chord C = new(48, new[] { 52, 55, 60 }, 43);
    private static readonly Chord C7 = new(48, new[] { 52, 58, 60 }, 43);

    private static readonly Chord[] Progression =
    {
        // A: four bars of bells, then the tune's three phrases.
        F, Dm, Bb, C, F, Dm, Gm, C, F, Am, Bb, F, Gm, C, F, C,
        // B
        Bb, C, Am, Dm, Gm, C, F, F, Bb, C, Am, Dm, Gm, Gm, C, C,
        // C: leaning on the relative minor, still in F
        Dm, Bb, F, C, Dm, Bb, Gm, C, Dm, Am, Bb, F, Gm, Am, Bb, C,
        // A': the tune again, then a turnaround into the bells at the top
        F, Dm, Gm, C, F, Am, Bb, F, Gm, C, F, C, Bb, F, Gm, C7,
    };

    // The horn tune, 12 bars: (bar within the tune, beat, midi note, length in beats).
    private static readonly (int Bar, double Beat, int Note, double Len)[] Tune =
    {
        (0, 0, 72, 1), (0, 1, 69, 0.5), (0, 1.5, 72, 0.5), (0, 2, 77, 1.5), (0, 3.5, 76, 0.5),
        (1, 0, 74, 1), (1, 1, 72, 1), (1, 2, 69, 2),
        (2, 0, 70, 1), (2, 1, 74, 1), (2, 2, 79, 1), (2, 3, 77, 0.5), (2, 3.5, 76, 0.5),
        (3, 0, 76, 1.5), (3, 1.5, 74, 0.5), (3, 2, 72, 2),
        (4, 0, 72, 1), (4, 1, 69, 0.5), (4, 1.5, 72, 0.5), (4, 2, 77, 1), (4, 3, 79, 1),
        (5, 0, 81, 1.5), (5, 1.5, 79, 0.5), (5, 2, 76, 1), (5, 3, 72, 1),
        (6, 0, 74, 1), (6, 1, 77, 1), (6, 2, 74, 1), (6, 3, 70, 1),
        (7, 0, 72, 3),
        (8, 0, 70, 0.5), (8, 0.5, 72, 0.5), (8, 1, 74, 1), (8, 2, 79, 1), (8, 3, 77, 1),
        (9, 0, 76, 1.5), (9, 1.5, 74, 0.5), (9, 2, 76, 1), (9, 3, 79, 1),
        (10, 0, 77, 2), (10, 2, 81, 1), (10, 3, 79, 1),
        (11, 0, 76, 2), (11, 2, 74, 1), (11, 3, 72, 1),
    };

    // A's coda in bars 60–63.
    private static readonly (int Bar, double Beat, int Note, double Len)[] Coda =
    {
        (60, 0, 74, 2), (60, 2, 77, 2),
        (61, 0, 72, 4),
        (62, 0, 70, 2), (62, 2, 74, 2),
        (63, 0, 76, 2), (63, 2, 79, 1.5),
    };

    // The flute's long line over section C (bars 32–47).
    private static readonly (int Bar, double Beat, int Note, double Len)[] FluteLine =
    {
        (32, 0, 81, 2), (32, 2, 77, 1), (32, 3, 76, 1),
        (33, 0, 74, 3), (33, 3, 77, 1),
        (34, 0, 81, 2), (34, 2, 84, 2),
        (35, 0, 79, 3), (35, 3, 76, 1),
        (36, 0, 77, 2), (36, 2, 81, 1), (36, 3, 86, 1),
        (37, 0, 84, 1.5), (37, 1.5, 82, 0.5), (37, 2, 81, 2),
        (38, 0, 79, 2), (38, 2, 82, 1), (38, 3, 81, 1),
        (39, 0, 79, 4),
        (40, 0, 77, 1.5), (40, 1.5, 76, 0.5), (40, 2, 74, 2),
        (41, 0, 76, 2), (41, 2, 81, 2),
        (42, 0, 86, 2), (42, 2, 84, 1), (42, 3, 82, 1),
        (43, 0, 81, 3), (43, 3, 84, 1),
        (44, 0, 82, 2), (44, 2, 81, 1), (44, 3, 79, 1),
        (45, 0, 81, 2), (45, 2, 76, 2),
        (46, 0, 77, 2), (46, 2, 74, 1), (46, 3, 77, 1),
        (47, 0, 76, 2), (47, 2, 79, 2),
    };

    // The marimba riff's rhythm over two bars (beat, length) and which chord tone each note takes.
    private static readonly (double Beat, double Len, int Step)[] RiffA =
    {
        (0, 0.5, 2), (0.5, 0.5, 1), (1.5, 0.5, 2), (2, 1, 3), (3, 0.5, 2), (3.5, 0.5, 1),
    };

    private static readonly (double Beat, double Len, int Step)[] RiffB =
    {
        (0, 1.5, 0), (1.5, 0.5, 1), (2, 0.5, 2), (2.5, 0.5, 3), (3, 1, 4),
    };

    public static (float[] Left, float[] Right) Render()
    {
        var l = new float[LoopFrames];
        var r = new float[LoopFrames];
        var mix = new Mix(l, r);
        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / BarsPerSection;
            int inSection = bar % BarsPerSection;
            var chord = Progression[bar];
            double t = bar * 4 * Beat;
            switch (section)
            {
                case 0:
                    Pad(mix, t, chord, 0.045);
                    if (inSection < 4) WholeBass(mix, t, chord);
                    else SoftBass(mix, t, chord);
                    Bells(mix, t, chord, bar, 12, inSection < 4 ? 0.085 : 0.07);
                    if (inSection >= 4) Pulse(mix, t, bar, full: false);
                    break;
                case 1:
                    Pad(mix, t, chord, 0.03);
                    Tuba(mix, t, chord, bar);
                    Riff(mix, t, chord, inSection);
                    Stabs(mix, t, chord);
                    if (inSection >= 8) Horn(mix, t + 0.02, chord.Triad[1] + 12, 4 * Beat * 0.95, 0.055, -0.35);
                    Pulse(mix, t, bar, full: true);
                    break;
                case 2:
                    Strings(mix, t, chord);
                    Pizzicato(mix, t, chord);
                    TripletBells(mix, t, chord, bar);
                    Clockwork(mix, t, bar);
                    break;
                default:
                    Pad(mix, t, chord, 0.04);
                    if (inSection < 12) Tuba(mix, t, chord, bar, light: true);
                    else SoftBass(mix, t, chord);
                    Bells(mix, t, chord, bar, 24, 0.045);
                    if (inSection < 14) Pulse(mix, t, bar, full: false, clank: true);
                    break;
            }
        }

        foreach (var (bar, beat, note, len) in Tune)
        {
            Horn(mix, At(4 + bar, beat), note, len * Beat, 0.15, -0.12);
            Horn(mix, At(48 + bar, beat), note, len * Beat, 0.15, -0.12);
            // The return has the bells doubling the tune an octave up.
            BellNote(mix, At(48 + bar, beat), note + 12, 0.05, 0.3);
        }
        foreach (var (bar, beat, note, len) in Coda)
            Horn(mix, At(bar, beat), note, len * Beat, 0.13, -0.12);
        foreach (var (bar, beat, note, len) in FluteLine)
            Flute(mix, At(bar, beat), note, len * Beat, 0.12, 0.15);

        // Steam lets off between the sections (the last one breathes into the top of the loop).
        for (int s = 1; s <= 4; s++)
            Steam(mix, At(s * BarsPerSection - 1, 0), 4 * Beat, 0.05 * s);

        Reverb(l, r, Rate, 0.22, 0.78);
        Master(l, r, 0.72f);
        return (l, r);
    }

    private static double At(int bar, double beat) => (bar * 4 + beat) * Beat;

    private sealed class Mix(float[] left, float[] right)
    {
        public void Add(double start, double length, double pan, Func<double, double> voice) =>
            AddStereo(left, right, Rate, start, length, pan, voice);
    }

    // ---- voices ----

    private static void Pad(Mix mix, double start, Chord chord, double gain)
    {
        double length = 4 * Beat;
        foreach (int note in chord.Triad)
            foreach (double detune in new[] { -0.002, 0.002 })
            {
                double f = Midi(note) * (1 + detune);
                double pan = detune < 0 ? -0.6 : 0.6;
                mix.Add(start, length + 1.0, pan, t =>
                    gain * SoftSaw(Tau * f * t, 4) * Adsr(t, length, 0.5, 1.0) * (0.85 + 0.15 * Math.Sin(Tau * 0.2 * t)));
            }
    }

    private static void Strings(Mix mix, double start, Chord chord)
    {
        double length = 4 * Beat;
        foreach (int note in chord.Triad.Append(chord.Triad[0] + 12))
            foreach (double detune in new[] { -0.003, 0, 0.003 })
            {
                double f = Midi(note) * (1 + detune);
                double pan = detune * 200;
                double rate = 4.8 + detune * 300;
                mix.Add(start, length + 1.2, pan, t =>
                {
                    double vib = 1 + 0.003 * Math.Sin(Tau * rate * t);
                    return 0.024 * SoftSaw(Tau * f * vib * t, 6) * Adsr(t, length, 0.9, 1.2);
                });
            }
    }

    private static void WholeBass(Mix mix, double start, Chord chord)
    {
        double f = Midi(chord.Root);
        mix.Add(start, 4 * Beat + 0.5, 0, t => 0.24 * (Math.Sin(Tau * f * t) + 0.2 * Math.Sin(Tau * 2 * f * t)) * Adsr(t, 4 * Beat, 0.08, 0.5, 0.7));
    }

    private static void SoftBass(Mix mix, double start, Chord chord)
    {
        foreach (var (beat, note, gain) in new[] { (0.0, chord.Root, 0.32), (2.0, chord.Fifth, 0.24), (3.5, chord.Root, 0.16) })
        {
            double f = Midi(note);
            mix.Add(start + beat * Beat, 0.9, 0, t =>
                gain * (Math.Sin(Tau * f * t) + 0.25 * Math.Sin(Tau * 2 * f * t) * Math.Exp(-t / 0.1)) * Pluck(t, 0.008, 0.3));
        }
    }

    /// <summary>Oom-pah: the root on one, the fifth on three, a little pickup before the next bar.</summary>
    private static void Tuba(Mix mix, double start, Chord chord, int bar, bool light = false)
    {
        var hits = new List<(double Beat, int Note, double Gain)> { (0, chord.Root, 0.34), (2, chord.Fifth, 0.28) };
        if (!light && bar % 2 == 1) hits.Add((3.5, chord.Root + 2, 0.18));
        if (light) hits.Add((3, chord.Root, 0.18));
        foreach (var (beat, note, gain) in hits)
        {
            double f = Midi(note);
            mix.Add(start + beat * Beat, 0.8, 0, t =>
            {
                double env = Adsr(t, 0.32, 0.015, 0.25, 0.8);
                double bright = 0.35 + 0.4 * Math.Exp(-t / 0.06);
                return gain * env * (Math.Sin(Tau * f * t) + bright * 0.5 * Math.Sin(Tau * 2 * f * t) + bright * 0.22 * Math.Sin(Tau * 3 * f * t));
            });
        }
    }

    private static void Pizzicato(Mix mix, double start, Chord chord)
    {
        foreach (var (beat, note, gain) in new[] { (0.0, chord.Root, 0.3), (2.5, chord.Root + 12, 0.14) })
        {
            double f = Midi(note);
            mix.Add(start + beat * Beat, 0.7, 0.05, t =>
                gain * (Math.Sin(Tau * f * t) + 0.3 * Math.Sin(Tau * 2 * f * t) * Math.Exp(-t / 0.05)) * Pluck(t, 0.004, 0.16));
        }
    }

    /// <summary>Eighth-note bell arpeggio with two dotted-eighth echoes; <paramref name="up"/> semitones above the pad.</summary>
    private static void Bells(Mix mix, double start, Chord chord, int bar, int up, double gain)
    {
        int[] pattern = bar % 2 == 0 ? new[] { 0, 1, 2, 1, 0, 2, 1, 2 } : new[] { 0, 2, 1, 2, 0, 1, 2, 1 };
        for (int i = 0; i < 8; i++)
        {
            double g = i % 2 == 0 ? gain : gain * 0.7;
            double pan = i % 2 == 0 ? -0.4 : 0.4;
            for (int echo = 0; echo < 3; echo++)
            {
                double ge = g * Math.Pow(0.36, echo);
                double f = Midi(chord.Triad[pattern[i]] + up);
                mix.Add(start + (i * 0.5 + echo * 0.75) * Beat, 0.8, echo == 1 ? -pan : pan, t => ge * Bell(t, f, 2, 1.0, 0.12) * Pluck(t, 0.004, 0.24));
            }
        }
    }

    /// <summary>The music box of section C: triplet eighths rising and falling through the chord, two octaves up.</summary>
    private static void TripletBells(Mix mix, double start, Chord chord, int bar)
    {
        int[] pattern = { 0, 1, 2, 3, 2, 1 };
        var tones = chord.Triad.Append(chord.Triad[0] + 12).ToArray();
        for (int i = 0; i < 12; i++)
        {
            double f = Midi(tones[pattern[(i + bar) % 6]] + 24);
            double gain = i % 3 == 0 ? 0.05 : 0.032;
            double pan = Math.Sin(i * 0.52) * 0.5;
            mix.Add(start + i * Beat / 3, 0.7, pan, t => gain * Bell(t, f, 3.01, 0.7, 0.06) * Pluck(t, 0.002, 0.2));
        }
    }

    private static void BellNote(Mix mix, double start, int note, double gain, double pan)
    {
        double f = Midi(note);
        mix.Add(start, 1.2, pan, t => gain * Bell(t, f, 2, 1.2, 0.1) * Pluck(t, 0.003, 0.35));
    }

    /// <summary>Marimba riff: two-bar rhythm, the notes taken from the chord's tones above A4; the second half of B turns it upside down.</summary>
    private static void Riff(Mix mix, double start, Chord chord, int inSection)
    {
        var rhythm = inSection % 2 == 0 ? RiffA : RiffB;
        var tones = ToneLadder(chord, 69, 6);
        foreach (var (beat, len, step) in rhythm)
        {
            int s = inSection >= 8 ? 5 - step : step;
            double f = Midi(tones[Math.Clamp(s, 0, tones.Length - 1)]);
            double gain = beat % 1 == 0 ? 0.13 : 0.1;
            mix.Add(start + beat * Beat, Math.Max(0.5, len * Beat), 0.3, t =>
                gain * (Math.Sin(Tau * f * t) * Pluck(t, 0.002, 0.28) + 0.25 * Math.Sin(Tau * 4 * f * t) * Pluck(t, 0.001, 0.02)));
        }
    }

    /// <summary>The chord's tones upwards from <paramref name="from"/>, <paramref name="count"/> of them.</summary>
    private static int[] ToneLadder(Chord chord, int from, int count)
    {
        var classes = chord.Triad.Select(n => n % 12).ToHashSet();
        var list = new List<int>();
        for (int n = from; list.Count < count; n++)
            if (classes.Contains(n % 12)) list.Add(n);
        return list.ToArray();
    }

    /// <summary>Short brass chords on the off-beats of two and four: the engine's chuff.</summary>
    private static void Stabs(Mix mix, double start, Chord chord)
    {
        foreach (double beat in new[] { 1.5, 3.5 })
            foreach (int note in chord.Triad)
            {
                double f = Midi(note + 12);
                mix.Add(start + beat * Beat, 0.35, -0.25, t =>
                {
                    double env = Adsr(t, 0.1, 0.01, 0.12, 0.8);
                    double ph = Tau * f * t;
                    return 0.028 * env * (Math.Sin(ph) + 0.45 * Math.Sin(2 * ph) + 0.25 * Math.Sin(3 * ph) + 0.1 * Math.Sin(4 * ph));
                });
            }
    }

    /// <summary>A mellow horn: the upper harmonics bloom with the attack and settle, a slow vibrato comes in late.</summary>
    private static void Horn(Mix mix, double start, int note, double length, double gain, double pan)
    {
        double f = Midi(note);
        mix.Add(start, length + 0.4, pan, t =>
        {
            double env = Adsr(t, length * 0.94, 0.04, 0.3, 0.85);
            double bloom = 0.55 + 0.45 * Math.Exp(-t / 0.12);
            double vib = 1 + 0.0035 * Math.Sin(Tau * 5 * t) * Math.Clamp((t - 0.25) / 0.3, 0, 1);
            double ph = Tau * f * vib * t;
            double tone = Math.Sin(ph) + bloom * (0.42 * Math.Sin(2 * ph) + 0.22 * Math.Sin(3 * ph) + 0.1 * Math.Sin(4 * ph) + 0.04 * Math.Sin(5 * ph));
            return gain * env * tone;
        });
    }

    private static void Flute(Mix mix, double start, int note, double length, double gain, double pan)
    {
        double f = Midi(note);
        int seed = note * 131 + (int)(start * 10);
        mix.Add(start, length + 0.35, pan, t =>
        {
            double env = Adsr(t, length * 0.95, 0.07, 0.3, 0.9);
            double vib = 1 + 0.004 * Math.Sin(Tau * 5.4 * t) * Math.Clamp((t - 0.2) / 0.4, 0, 1);
            double ph = Tau * f * vib * t;
            double breath = 0.05 * Smooth(t, seed) * Math.Exp(-t / 0.15);
            return gain * env * (Math.Sin(ph) + 0.12 * Math.Sin(2 * ph) + 0.03 * Math.Sin(3 * ph) + breath);
        });
    }

    /// <summary>Kick on one and three; the full groove adds an anvil on two and four and off-beat hats, the light one a shaker.</summary>
    private static void Pulse(Mix mix, double start, int bar, bool full, bool clank = false)
    {
        foreach (double beat in full && bar % 2 == 1 ? new[] { 0, 2, 2.5 } : new[] { 0.0, 2 })
        {
            double g = beat == 2.5 ? 0.24 : full ? 0.4 : 0.3;
            mix.Add(start + beat * Beat, 0.35, 0, t => g * Math.Sin(Tau * (50 * t + 90 * 0.03 * (1 - Math.Exp(-t / 0.03)))) * Pluck(t, 0.002, 0.12));
        }
        if (full || clank)
            foreach (double beat in full ? new[] { 1.0, 3 } : new[] { 3.0 })
                mix.Add(start + beat * Beat, 0.4, -0.3, t => Anvil(t, full ? 0.06 : 0.045));
        for (int i = 0; i < 8; i++)
        {
            int seed = 1000 + bar * 16 + i;
            if (full)
            {
                if (i % 2 == 0) continue;
                mix.Add(start + i * 0.5 * Beat, 0.1, 0.35, t => 0.045 * HighNoise(t, seed) * Pluck(t, 0.0005, 0.025));
            }
            else
            {
                double g = i % 2 == 1 ? 0.03 : 0.018;
                mix.Add(start + i * 0.5 * Beat, 0.12, 0.25, t => g * HighNoise(t, seed) * Pluck(t, 0.008, 0.03));
            }
        }
    }

    /// <summary>A small struck piece of metal: inharmonic partials, the high ones dying first.</summary>
    private static double Anvil(double t, double gain) =>
        gain * (Math.Sin(Tau * 820 * t) * Math.Exp(-t / 0.09)
                + 0.6 * Math.Sin(Tau * 2263 * t) * Math.Exp(-t / 0.05)
                + 0.35 * Math.Sin(Tau * 4428 * t) * Math.Exp(-t / 0.025)) * Math.Min(1, t / 0.001);

    /// <summary>Tick-tock: a woodblock on every beat, higher on one and three, with a soft extra tick before four.</summary>
    private static void Clockwork(Mix mix, double start, int bar)
    {
        foreach (var (beat, freq, gain, pan) in new[] { (0.0, 1650.0, 0.06, -0.3), (1.0, 1240.0, 0.045, 0.3), (2.0, 1650.0, 0.05, -0.3), (3.0, 1240.0, 0.045, 0.3), (2.5 + (bar % 2) * 0.25, 1240.0, 0.025, 0.3) })
            mix.Add(start + beat * Beat, 0.08, pan, t => gain * Math.Sin(Tau * freq * t) * Pluck(t, 0.0008, 0.012));
    }

    /// <summary>A wide hiss that swells over a bar and stops on the downbeat.</summary>
    private static void Steam(Mix mix, double start, double length, double seedBase)
    {
        int seedL = (int)(seedBase * 1000) + 7, seedR = seedL + 91;
        mix.Add(start, length, -0.8, t => 0.03 * Swell(t, length) * HighNoise(t, seedL));
        mix.Add(start, length, 0.8, t => 0.03 * Swell(t, length) * HighNoise(t, seedR));
    }

    private static double Swell(double t, double length) => Math.Pow(t / length, 2) * Math.Min(1, (length - t) / 0.05);

    /// <summary>Deterministic white noise with its low end taken off (difference of neighbours).</summary>
    private static double HighNoise(double t, int seed)
    {
        int n = (int)(t * Rate);
        return 0.5 * (Hash(n, seed) - Hash(n - 1, seed));
    }

    /// <summary>Noise smoothed over a few samples: breath rather than hiss.</summary>
    private static double Smooth(double t, int seed)
    {
        int n = (int)(t * Rate);
        return (Hash(n, seed) + Hash(n - 1, seed) + Hash(n - 2, seed) + Hash(n - 3, seed)) * 0.25;
    }

    private static double Hash(int n, int seed)
    {
        uint x = (uint)(n * 374761393 + seed * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        x ^= x >> 16;
        return x / (double)uint.MaxValue * 2 - 1;
    }
}
