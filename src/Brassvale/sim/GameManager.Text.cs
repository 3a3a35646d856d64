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

    /// <summary>The glossary name, or "科技" and the id when there is no entry.</summary>
    public string TechName(int id) =>
        Entry(id)?.name ?? "科技" + id.ToString(CultureInfo.InvariantCulture);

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
                w.Text("当前 +").Num(Finite.Product(p1, count)).Text(" token/秒");
                return;
            case 2:
                w.Text("当前 +").Num(Finite.Product(p1, count)).Text(" token/次");
                return;
            case 3:
                w.Text("当前 ×").Num(Finite.Sum(Finite.Product(p1 * 0.001, count), 1)).Text(" 自动生产");
                return;
            case 4:
                w.Text("当前 ×").Num(Finite.Sum(Finite.Product(p1 * 0.001, count), 1)).Text(" 点击产出");
                return;
            case 5:
                w.Text("当前 暴击率 ").Pct2(critChance * 100).Text("%");
                return;
            case 6:
                w.Text("当前 暴击 ×").Num(critMult);
                return;
            case 7:
                w.Text("当前 每 ").Num(p1).Text(" 秒点击 ").Int(count).Text(" 次");
                return;
            case 8:
                w.Text("当前 自动点击间隔 ").Num(autoClickInterval).Text(" 秒");
                return;
            case 9:
                w.Text("当前 ×").Num(globalMult).Text(" 全部产出");
                return;
            case 10:
                w.Text("当前 ×").Num(autoClickGainMult).Text(" 自动点击收益");
                return;
            case 11:
                w.Text("当前 自动暴击率 ").Pct2(autoCritChance * 100).Text("%");
                return;
            case 12:
                w.Text("当前 自动暴击 ×").Num(autoCritMult);
                return;
            case 13:
                w.Text("当前 每次获得 ")
                    .Num(Math.Ceiling(Finite.Product(baseClickValue, FinalMomentMultiplier, SchroClickMultiplier, p1) / 1000))
                    .Text(" token");
                return;
            case 14:
                w.Text("当前 +").Num(p1 / 10).Text("% 产出 · ");
                if (stormRemaining > 0)
                {
                    w.Text("剩 ").Num(stormRemaining).Text(" 秒");
                }
                else
                {
                    w.Text("时长 +").Num(p2).Text(" 秒");
                }

                return;
            case 15:
                w.Text("当前 消耗 -").Num(p1 / 10).Text("% · 产出 -").Num(p2 / 10).Text("% · ");
                if (taxRemaining > 0)
                {
                    w.Text("剩 ").Num(taxRemaining).Text(" 秒");
                }
                else
                {
                    w.Text("时长 +").Num(p3).Text(" 秒");
                }

                return;
            case 16:
                w.Text("当前 每 ").Num(Math.Max(AutoBuyMinInterval, p1 / Math.Pow(1.15, count - 1))).Text(" 秒自动购买 1 个");
                return;
            case 17:
                w.Text("当前 ").Pct2(copyChance * 100).Text("% 概率额外 +1（每满 100% 必额外 +1）");
                return;
            case 18:
                w.Text("当前 每次购买随机 +1 个已解锁科技");
                return;
            case 19:
            {
                w.Text("当前 更新前 ").Num(p2).Text(" 秒 产出 ×").Num(FinalMomentMultiplier);
                var remaining = FinalMomentRemaining;
                if (remaining > 0)
                {
                    w.Text(" · 剩 ").Num(remaining).Text(" 秒");
                }

                return;
            }
            case 20:
                w.Text("当前 ×").Num(SchroAutoMultiplier).Text(" · 剩 ").Num(SchroAutoRemaining).Text(" 秒");
                return;
            case 21:
                w.Text("当前 ×").Num(SchroClickMultiplier).Text(" · 剩 ").Num(SchroClickRemaining).Text(" 秒");
                return;
            case 22:
                w.Text("当前 全局 ×").Num(LeverageGlobalMultiplier).Text(" · 需求 ×").Num(LeverageQuotaMultiplier);
                return;
            case 23:
                w.Text("当前 点击 +").Num(LinearBonus(23, p1, p3) * 100).Text("% · 自动 -")
                    .Num(LinearBonus(23, p2, Param4(23)) * 100).Text("%");
                return;
            case 24:
                w.Text("当前 自动 +").Num(LinearBonus(24, p1, p3) * 100).Text("% · 点击 -")
                    .Num(LinearBonus(24, p2, Param4(24)) * 100).Text("%");
                return;
            case 25:
                w.Text("当前 购买时返还本次消耗的 50%~120%");
                return;
            case 26:
                w.Text("当前 ").Pct2(GambleStake(p1, p2, count) / 10).Text("% 当前 token（获得或扣除）");
                return;
            default:
                w.Text("当前 50% 获得 / 50% 扣除 ").Pct2(GambleStake(p1, p2, count) / 10).Text("% 当前 token");
                return;
        }
    }

    // The share of the stock the next token gamble puts at stake, in per mille.
    private static double GambleStake(double p1, double p2, int count) => Finite.Sum(p1, Finite.Product(p2, count - 1));

    // Appends to a reused buffer; running out of room sets Overflowed, and the next Reset brings a bigger one.
    private sealed class EffectTextWriter
    {
        private char[] buffer = new char[160];
        private int length;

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
            Overflowed = false;
            return this;
        }

        public EffectTextWriter Text(string text)
        {
            if (!Overflowed && text.AsSpan().TryCopyTo(buffer.AsSpan(length)))
            {
                length += text.Length;
            }
            else
            {
                Overflowed = true;
            }

            return this;
        }

        public EffectTextWriter Num(double value) => Number(value, "0.###");

        public EffectTextWriter Pct2(double value) => Number(value, "0.00");

        public EffectTextWriter Int(int value)
        {
            if (!Overflowed && value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture))
            {
                length += written;
            }
            else
            {
                Overflowed = true;
            }

            return this;
        }

        private EffectTextWriter Number(double value, string format)
        {
            if (Overflowed || !value.TryFormat(buffer.AsSpan(length), out var written, format, CultureInfo.InvariantCulture))
            {
                Overflowed = true;
                return this;
            }

            var number = buffer.AsSpan(length, written);
            if (NumberText.IsNegativeZero(number))
            {
                number[1..].CopyTo(number);
                written--;
            }

            length += written;
            return this;
        }
    }
}
