using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    // The last status text of each technology, and the buffer the next one is written into.
    private readonly string?[] effectTextCache;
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

        return technologies.Has(id) && technologies[id].Description is { } describe ? describe(this, id, entry) : entry.DisplayDesc();
    }

    /// <summary>
    /// What the technology does right now in this run; empty for an id without a technology. The drawer asks every
    /// frame, so the text is written into a reused buffer and the previous string comes back while it reads the same.
    /// </summary>
    public string CurrentEffectText(int id)
    {
        if (!technologies.Has(id) || technologies[id].Status is not { } status)
        {
            return string.Empty;
        }

        while (true)
        {
            status(this, id, effectTextWriter.Reset());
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

    // The share of the stock the next token gamble puts at stake, in per mille.
    internal static double GambleStake(double p1, double p2, int count) => Finite.Sum(p1, Finite.Product(p2, count - 1));

    /// <summary>The auto-buy interval with this many copies: each further copy shortens it by 1.15, down to the minimum.</summary>
    public static double AutoBuyInterval(double firstInterval, int count) =>
        Math.Max(AutoBuyMinInterval, firstInterval / Math.Pow(1.15, count - 1));

    /// <summary>The drawer's status lines, one function per kind of technology (<see cref="Technology.Status"/>).</summary>
    public static class StatusLines
    {
        public static void AutoProduction(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 +").Num(Finite.Product(g.Param(id), g.CountOf(id))).Text(" token/秒");

        public static void ClickValue(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 +").Num(Finite.Product(g.Param(id), g.CountOf(id))).Text(" token/次");

        public static void AutoMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(PerMilleFactor(g, id)).Text(" 自动生产");

        public static void ClickMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(PerMilleFactor(g, id)).Text(" 点击产出");

        public static void CritChance(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 暴击率 ").Pct2(g.stats.CritChance * 100).Text("%");

        public static void CritMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 暴击 ×").Num(g.stats.CritMult);

        /// <summary>The base interval, not the one shortened by the auto-click speed.</summary>
        public static void AutoClicker(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 每 ").Num(g.Param(id)).Text(" 秒点击 ").Int(g.CountOf(id)).Text(" 次");

        public static void AutoClickSpeed(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 自动点击间隔 ").Num(g.stats.AutoClickInterval).Text(" 秒");

        public static void GlobalMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(g.stats.GlobalMult).Text(" 全部产出");

        public static void AutoClickGain(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(g.stats.AutoClickGainMult).Text(" 自动点击收益");

        public static void AutoCritChance(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 自动暴击率 ").Pct2(g.stats.AutoCritChance * 100).Text("%");

        public static void AutoCritMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 自动暴击 ×").Num(g.stats.AutoCritMult);

        /// <summary>The tokens the next purchase gives.</summary>
        public static void TokensOnPurchase(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 每次获得 ").Num(g.PurchaseBonus(id)).Text(" token");

        public static void Storm(GameManager g, int id, EffectTextWriter w)
        {
            w.Text("当前 +").Num(g.Param(id) / 10).Text("% 产出 · ");
            if (g.stormRemaining > 0)
            {
                w.Text("剩 ").Num(g.stormRemaining).Text(" 秒");
            }
            else
            {
                w.Text("时长 +").Num(g.Param2(id)).Text(" 秒");
            }
        }

        public static void Tax(GameManager g, int id, EffectTextWriter w)
        {
            w.Text("当前 消耗 -").Num(g.Param(id) / 10).Text("% · 产出 -").Num(g.Param2(id) / 10).Text("% · ");
            if (g.taxRemaining > 0)
            {
                w.Text("剩 ").Num(g.taxRemaining).Text(" 秒");
            }
            else
            {
                w.Text("时长 +").Num(g.Param3(id)).Text(" 秒");
            }
        }

        public static void AutoBuy(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 每 ").Num(AutoBuyInterval(g.Param(id), g.CountOf(id))).Text(" 秒自动购买 1 个");

        public static void Copy(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ").Pct2(g.stats.CopyChance * 100).Text("% 概率额外 +1（每满 100% 必额外 +1）");

        public static void LuckyWheel(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 每次购买随机 +1 个已解锁科技");

        /// <summary>Outside the final moment the multiplier reads 1.</summary>
        public static void FinalMoment(GameManager g, int id, EffectTextWriter w)
        {
            w.Text("当前 更新前 ").Num(g.Param2(id)).Text(" 秒 产出 ×").Num(g.FinalMomentMultiplier);
            var remaining = g.FinalMomentRemaining;
            if (remaining > 0)
            {
                w.Text(" · 剩 ").Num(remaining).Text(" 秒");
            }
        }

        public static void SchroAuto(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(g.SchroAutoMultiplier).Text(" · 剩 ").Num(g.SchroAutoRemaining).Text(" 秒");

        public static void SchroClick(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ×").Num(g.SchroClickMultiplier).Text(" · 剩 ").Num(g.SchroClickRemaining).Text(" 秒");

        public static void Leverage(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 全局 ×").Num(g.LeverageGlobalMultiplier).Text(" · 需求 ×").Num(g.LeverageQuotaMultiplier);

        public static void ClickForAuto(GameManager g, int id, EffectTextWriter w)
        {
            var count = g.CountOf(id);
            w.Text("当前 点击 +").Num(ProductionRoles.Linear(count, g.Param(id), g.Param3(id)) * 100).Text("% · 自动 -")
                .Num(ProductionRoles.Linear(count, g.Param2(id), g.Param4(id)) * 100).Text("%");
        }

        public static void AutoForClick(GameManager g, int id, EffectTextWriter w)
        {
            var count = g.CountOf(id);
            w.Text("当前 自动 +").Num(ProductionRoles.Linear(count, g.Param(id), g.Param3(id)) * 100).Text("% · 点击 -")
                .Num(ProductionRoles.Linear(count, g.Param2(id), g.Param4(id)) * 100).Text("%");
        }

        public static void AllIn(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 购买时返还本次消耗的 50%~120%");

        /// <summary>The stake of the next gamble, in percent of the stock.</summary>
        public static void Gamble(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 ").Pct2(GambleStake(g.Param(id), g.Param2(id), g.CountOf(id)) / 10).Text("% 当前 token（获得或扣除）");

        public static void EvenGamble(GameManager g, int id, EffectTextWriter w) =>
            w.Text("当前 50% 获得 / 50% 扣除 ").Pct2(GambleStake(g.Param(id), g.Param2(id), g.CountOf(id)) / 10).Text("% 当前 token");

        private static double PerMilleFactor(GameManager g, int id) =>
            Finite.Sum(Finite.Product(g.Param(id) * 0.001, g.CountOf(id)), 1);
    }
}
