using System.Globalization;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private static readonly string[] numberSuffixes = ["K", "M", "B", "T", "Qa"];

    /// <summary>At most three decimals, no trailing zeros, invariant culture.</summary>
    public static string Num(double value) => WithoutNegativeZero(value.ToString("0.###", CultureInfo.InvariantCulture));

    /// <summary>Exactly two decimals, invariant culture.</summary>
    public static string Pct2(double value) => WithoutNegativeZero(value.ToString("0.00", CultureInfo.InvariantCulture));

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
                var stake = entry.param1 + entry.param2 * (Math.Max(1, CountOf(id)) - 1);
                return entry.DisplayDesc(stake, entry.param2, entry.param3, entry.param4, "0.00");
            }
            case 17:
                return entry.DisplayDesc(ChanceFor(17) * 1000, entry.param2, entry.param3, entry.param4, "0.00");
            default:
                return entry.DisplayDesc();
        }
    }

    /// <summary>What the technology does right now in this run; empty for an id outside 1 to 27.</summary>
    public string CurrentEffectText(int id)
    {
        if (id < 1 || id >= SlotCount)
        {
            return string.Empty;
        }

        var p1 = Param(id);
        var p2 = Param2(id);
        var p3 = Param3(id);
        var count = CountOf(id);
        switch (id)
        {
            case 1:
                return "当前 +" + Num(p1 * count) + " token/秒";
            case 2:
                return "当前 +" + Num(p1 * count) + " token/次";
            case 3:
                return "当前 ×" + Num(p1 * 0.001 * count + 1) + " 自动生产";
            case 4:
                return "当前 ×" + Num(p1 * 0.001 * count + 1) + " 点击产出";
            case 5:
                return "当前 暴击率 " + Pct2(critChance * 100) + "%";
            case 6:
                return "当前 暴击 ×" + Num(critMult);
            case 7:
                return "当前 每 " + Num(p1) + " 秒点击 " + count.ToString(CultureInfo.InvariantCulture) + " 次";
            case 8:
                return "当前 自动点击间隔 " + Num(autoClickInterval) + " 秒";
            case 9:
                return "当前 ×" + Num(globalMult) + " 全部产出";
            case 10:
                return "当前 ×" + Num(autoClickGainMult) + " 自动点击收益";
            case 11:
                return "当前 自动暴击率 " + Pct2(autoCritChance * 100) + "%";
            case 12:
                return "当前 自动暴击 ×" + Num(autoCritMult);
            case 13:
            {
                var gain = Math.Ceiling(baseClickValue * FinalMomentMultiplier * SchroClickMultiplier * p1 / 1000);
                return "当前 每次获得 " + Num(gain) + " token";
            }
            case 14:
                return stormRemaining > 0
                    ? "当前 +" + Num(p1 / 10) + "% 产出 · 剩 " + Num(stormRemaining) + " 秒"
                    : "当前 +" + Num(p1 / 10) + "% 产出 · 时长 +" + Num(p2) + " 秒";
            case 15:
            {
                var head = "当前 消耗 -" + Num(p1 / 10) + "% · 产出 -" + Num(p2 / 10);
                return taxRemaining > 0
                    ? head + "% · 剩 " + Num(taxRemaining) + " 秒"
                    : head + "% · 时长 +" + Num(p3) + " 秒";
            }
            case 16:
                return "当前 每 " + Num(Math.Max(AutoBuyMinInterval, p1 / Math.Pow(1.15, count - 1))) + " 秒自动购买 1 个";
            case 17:
                return "当前 " + Pct2(copyChance * 100) + "% 概率额外 +1（每满 100% 必额外 +1）";
            case 18:
                return "当前 每次购买随机 +1 个已解锁科技";
            case 19:
            {
                var head = "当前 更新前 " + Num(p2) + " 秒 产出 ×" + Num(FinalMomentMultiplier);
                var remaining = FinalMomentRemaining;
                return remaining > 0 ? head + " · 剩 " + Num(remaining) + " 秒" : head;
            }
            case 20:
                return "当前 ×" + Num(SchroAutoMultiplier) + " · 剩 " + Num(SchroAutoRemaining) + " 秒";
            case 21:
                return "当前 ×" + Num(SchroClickMultiplier) + " · 剩 " + Num(SchroClickRemaining) + " 秒";
            case 22:
                return "当前 全局 ×" + Num(LeverageGlobalMultiplier) + " · 需求 ×" + Num(LeverageQuotaMultiplier);
            case 23:
                return "当前 点击 +" + Num(LinearBonus(23, p1, p3) * 100) + "% · 自动 -"
                    + Num(LinearBonus(23, p2, Param4(23)) * 100) + "%";
            case 24:
                return "当前 自动 +" + Num(LinearBonus(24, p1, p3) * 100) + "% · 点击 -"
                    + Num(LinearBonus(24, p2, Param4(24)) * 100) + "%";
            case 25:
                return "当前 购买时返还本次消耗的 50%~120%";
            case 26:
                return "当前 " + Pct2((p1 + p2 * (count - 1)) / 10) + "% 当前 token（获得或扣除）";
            default:
                return "当前 50% 获得 / 50% 扣除 " + Pct2((p1 + p2 * (count - 1)) / 10) + "% 当前 token";
        }
    }

    // The formatter keeps the sign of a negative value that rounds to zero ("-0"); nobody wants to read that.
    private static string WithoutNegativeZero(string text)
    {
        if (text.Length < 2 || text[0] != '-')
        {
            return text;
        }

        for (var i = 1; i < text.Length; i++)
        {
            if (text[i] is not ('0' or '.'))
            {
                return text;
            }
        }

        return text[1..];
    }

    // The HUD's token format, needed here for the all-in notice: 0.00 below 10, 0.0 below 100, whole below
    // 1000, then 0.00 with K, M, B, T or Qa; the suffix is chosen before rounding.
    private static string FormatNumber(double value)
    {
        var culture = CultureInfo.InvariantCulture;
        if (value < 0)
        {
            return "0.00";
        }

        if (value < 1000)
        {
            return value >= 100 ? value.ToString("0", culture)
                : value >= 10 ? value.ToString("0.0", culture)
                : value.ToString("0.00", culture);
        }

        var suffix = 0;
        value /= 1000;
        while (value >= 1000 && suffix < numberSuffixes.Length - 1)
        {
            value /= 1000;
            suffix++;
        }

        return value.ToString("0.00", culture) + numberSuffixes[suffix];
    }
}
