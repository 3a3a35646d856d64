using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    // The last status text of each technology, and the buffer the next one is written into.
    private readonly string?[] effectTextCache = new string?[SlotCount];
    private readonly EffectTextWriter effectTextWriter = new();

    /// <summary>At most three decimals, no trailing zeros, invariant culture.</summary>
    public static string Num(double value) => NumberText.Invariant(value, "0.###");

    /// <summary>Exactly two decimals, invariant culture.</summary>
    public static string Pct2(double value) => NumberText.Invariant(value, "0.00");

    /// <summary>The glossary name, or the fallback name with the id when there is no entry.</summary>
    public string TechName(int id) =>
        Entry(id)?.name ?? TextKeys.TechFallbackName.Format(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>What one purchase does: the glossary description with its parameters filled in.</summary>
    public string EntryDesc(int id)
    {
        if (Entry(id) is not { } entry)
        {
            return string.Empty;
        }

        switch (id)
        {
            case 26:
            case 27:
            {
                // The stake of the next gamble, in per mille.
                var stake = Finite.Sum(entry.param1, Finite.Product(entry.param2, Math.Max(1, CountOf(id)) - 1));
                return entry.DisplayDesc(stake, entry.param2, entry.param3, entry.param4, "0.00");
            }
            case 17:
                return entry.DisplayDesc(ChanceFor(17) * 1000, entry.param2, entry.param3, entry.param4, "0.00");
            default:
                return entry.DisplayDesc();
        }
    }

    /// <summary>
    /// What the technology does right now in this run; empty for an id outside 1 to 27. The drawer asks every
    /// frame, so the text is written into a reused buffer and the previous string comes back while it reads the same.
    /// </summary>
    public string CurrentEffectText(int id)
    {
        if (id < 1 || id >= SlotCount)
        {
            return string.Empty;
        }

        while (true)
        {
            WriteCurrentEffect(id, effectTextWriter.Reset());
            if (effectTextWriter.Overflowed)
            {
                continue;
            }

            var text = effectTextWriter.Written;
            var cached = effectTextCache[id];
            if (cached is not null && text.SequenceEqual(cached))
            {
                return cached;
            }

            return effectTextCache[id] = new string(text);
        }
    }

    private void WriteCurrentEffect(int id, EffectTextWriter w)
    {
        var p1 = Param(id);
        var p2 = Param2(id);
        var p3 = Param3(id);
        var count = CountOf(id);
        switch (id)
        {
            case 1:
                w.Num(Finite.Product(p1, count)).Fill(TextKeys.EffectAutoRate);
                return;
            case 2:
                w.Num(Finite.Product(p1, count)).Fill(TextKeys.EffectClickBase);
                return;
            case 3:
                w.Num(Finite.Sum(Finite.Product(p1 * 0.001, count), 1)).Fill(TextKeys.EffectAutoMultiplier);
                return;
            case 4:
                w.Num(Finite.Sum(Finite.Product(p1 * 0.001, count), 1)).Fill(TextKeys.EffectClickMultiplier);
                return;
            case 5:
                w.Pct2(critChance * 100).Fill(TextKeys.EffectCritChance);
                return;
            case 6:
                w.Num(critMult).Fill(TextKeys.EffectCritMultiplier);
                return;
            case 7:
                w.Num(p1).Int(count).Fill(TextKeys.EffectAutoClick);
                return;
            case 8:
                w.Num(autoClickInterval).Fill(TextKeys.EffectAutoClickInterval);
                return;
            case 9:
                w.Num(globalMult).Fill(TextKeys.EffectGlobal);
                return;
            case 10:
                w.Num(autoClickGainMult).Fill(TextKeys.EffectAutoClickGain);
                return;
            case 11:
                w.Pct2(autoCritChance * 100).Fill(TextKeys.EffectAutoCritChance);
                return;
            case 12:
                w.Num(autoCritMult).Fill(TextKeys.EffectAutoCritMultiplier);
                return;
            case 13:
                w.Num(Math.Ceiling(Finite.Product(baseClickValue, FinalMomentMultiplier, SchroClickMultiplier, p1) / 1000))
                    .Fill(TextKeys.EffectPurchaseTokens);
                return;
            case 14:
                if (stormRemaining > 0)
                {
                    w.Num(p1 / 10).Num(stormRemaining).Fill(TextKeys.EffectStormRunning);
                }
                else
                {
                    w.Num(p1 / 10).Num(p2).Fill(TextKeys.EffectStormIdle);
                }

                return;
            case 15:
                if (taxRemaining > 0)
                {
                    w.Num(p1 / 10).Num(p2 / 10).Num(taxRemaining).Fill(TextKeys.EffectTaxRunning);
                }
                else
                {
                    w.Num(p1 / 10).Num(p2 / 10).Num(p3).Fill(TextKeys.EffectTaxIdle);
                }

                return;
            case 16:
                w.Num(Math.Max(AutoBuyMinInterval, p1 / Math.Pow(1.15, count - 1))).Fill(TextKeys.EffectAutoBuy);
                return;
            case 17:
                w.Pct2(copyChance * 100).Fill(TextKeys.EffectCopy);
                return;
            case 18:
                w.Fill(TextKeys.EffectWheel);
                return;
            case 19:
            {
                var remaining = FinalMomentRemaining;
                if (remaining > 0)
                {
                    w.Num(p2).Num(FinalMomentMultiplier).Num(remaining).Fill(TextKeys.EffectFinalMomentRunning);
                }
                else
                {
                    w.Num(p2).Num(FinalMomentMultiplier).Fill(TextKeys.EffectFinalMomentIdle);
                }

                return;
            }
            case 20:
                w.Num(SchroAutoMultiplier).Num(SchroAutoRemaining).Fill(TextKeys.EffectSchroAuto);
                return;
            case 21:
                w.Num(SchroClickMultiplier).Num(SchroClickRemaining).Fill(TextKeys.EffectSchroClick);
                return;
            case 22:
                w.Num(LeverageGlobalMultiplier).Num(LeverageQuotaMultiplier).Fill(TextKeys.EffectLeverage);
                return;
            case 23:
                w.Num(LinearBonus(23, p1, p3) * 100).Num(LinearBonus(23, p2, Param4(23)) * 100).Fill(TextKeys.EffectClickUp);
                return;
            case 24:
                w.Num(LinearBonus(24, p1, p3) * 100).Num(LinearBonus(24, p2, Param4(24)) * 100).Fill(TextKeys.EffectAutoUp);
                return;
            case 25:
                w.Fill(TextKeys.EffectAllIn);
                return;
            case 26:
                w.Pct2(GambleStake(p1, p2, count) / 10).Fill(TextKeys.EffectGamble);
                return;
            default:
                w.Pct2(GambleStake(p1, p2, count) / 10).Fill(TextKeys.EffectEvenGamble);
                return;
        }
    }

    // The share of the stock the next token gamble puts at stake, in per mille.
    private static double GambleStake(double p1, double p2, int count) => Finite.Sum(p1, Finite.Product(p2, count - 1));

    // Takes a technology's values, then writes the text they fill ({0} the first value) into a reused buffer;
    // running out of room sets Overflowed, and the next Reset brings a bigger one.
    private sealed class EffectTextWriter
    {
        private const int MaxValues = 4;

        private readonly double[] values = new double[MaxValues];
        private readonly string?[] formats = new string?[MaxValues];
        private char[] buffer = new char[160];
        private int length;
        private int valueCount;

        public bool Overflowed { get; private set; }

        public ReadOnlySpan<char> Written => buffer.AsSpan(0, length);

        public EffectTextWriter Reset()
        {
            if (Overflowed)
            {
                // Only absurd magnitudes (hundreds of digits) get here; they keep their full text.
                buffer = new char[buffer.Length * 2];
            }

            length = 0;
            valueCount = 0;
            Overflowed = false;
            return this;
        }

        public EffectTextWriter Num(double value) => Value(value, "0.###");

        public EffectTextWriter Pct2(double value) => Value(value, "0.00");

        public EffectTextWriter Int(int value) => Value(value, null);

        /// <summary>Writes the key's text with the values taken so far in place of its placeholders.</summary>
        public void Fill(TextKey key)
        {
            var template = key.Text.AsSpan();
            var at = 0;
            while (TextTemplate.Next(template, at, out var start, out var placeholderLength))
            {
                Append(template[at..start]);
                var index = TextTemplate.Position(template.Slice(start, placeholderLength));
                if (index >= 0 && index < valueCount)
                {
                    AppendValue(index);
                }
                else
                {
                    Append(template.Slice(start, placeholderLength));
                }

                at = start + placeholderLength;
            }

            Append(template[at..]);
            valueCount = 0;
        }

        private EffectTextWriter Value(double value, string? format)
        {
            if (valueCount < MaxValues)
            {
                values[valueCount] = value;
                formats[valueCount] = format;
                valueCount++;
            }

            return this;
        }

        private void Append(ReadOnlySpan<char> text)
        {
            if (!Overflowed && text.TryCopyTo(buffer.AsSpan(length)))
            {
                length += text.Length;
            }
            else
            {
                Overflowed = true;
            }
        }

        private void AppendValue(int index)
        {
            var format = formats[index];
            var formatted = format == null
                ? ((int)values[index]).TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture)
                : values[index].TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture);
            if (Overflowed || !formatted)
            {
                Overflowed = true;
                return;
            }

            var number = buffer.AsSpan(length, written);
            if (NumberText.IsNegativeZero(number))
            {
                number[1..].CopyTo(number);
                written--;
            }

            length += written;
        }
    }
}
