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

        return technologies.Has(id) && technologies[id].Description is { } describe ? describe(this, id, entry) : entry.DisplayDesc();
    }

    /// <summary>
    /// What the technology does right now in this run; empty for an id without a technology. The previous string comes
    /// back while the text reads the same.
    /// </summary>
    public string CurrentEffectText(int id)
    {
        var text = CurrentEffectChars(id);
        if (text.IsEmpty)
        {
            return string.Empty;
        }

        var cached = effectTextCache[id];
        if (cached is not null && text.SequenceEqual(cached))
        {
            return cached;
        }

        return effectTextCache[id] = new string(text);
    }

    /// <summary>
    /// As <see cref="CurrentEffectText"/>, without a string: the characters are written into a reused buffer and stay
    /// valid until the next call. The drawer asks every frame.
    /// </summary>
    public ReadOnlySpan<char> CurrentEffectChars(int id)
    {
        if (!technologies.Has(id) || technologies[id].Status is not { } status)
        {
            return default;
        }

        while (true)
        {
            status(this, id, effectTextWriter.Reset(AmountStyle));
            if (!effectTextWriter.Overflowed)
            {
                return effectTextWriter.Written;
            }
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
            w.Amount(Finite.Product(g.Param(id), g.CountOf(id))).Fill(TextKeys.EffectAutoRate);

        public static void ClickValue(GameManager g, int id, EffectTextWriter w) =>
            w.Amount(Finite.Product(g.Param(id), g.CountOf(id))).Fill(TextKeys.EffectClickBase);

        public static void AutoMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Num(PerMilleFactor(g, id)).Fill(TextKeys.EffectAutoMultiplier);

        public static void ClickMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Num(PerMilleFactor(g, id)).Fill(TextKeys.EffectClickMultiplier);

        public static void CritChance(GameManager g, int id, EffectTextWriter w) =>
            w.Pct2(g.stats.CritChance * 100).Fill(TextKeys.EffectCritChance);

        public static void CritMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.stats.CritMult).Fill(TextKeys.EffectCritMultiplier);

        /// <summary>The base interval, not the one shortened by the auto-click speed.</summary>
        public static void AutoClicker(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.Param(id)).Int(g.CountOf(id)).Fill(TextKeys.EffectAutoClick);

        public static void AutoClickSpeed(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.stats.AutoClickInterval).Fill(TextKeys.EffectAutoClickInterval);

        public static void GlobalMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.stats.GlobalMult).Fill(TextKeys.EffectGlobal);

        public static void AutoClickGain(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.stats.AutoClickGainMult).Fill(TextKeys.EffectAutoClickGain);

        public static void AutoCritChance(GameManager g, int id, EffectTextWriter w) =>
            w.Pct2(g.stats.AutoCritChance * 100).Fill(TextKeys.EffectAutoCritChance);

        public static void AutoCritMultiplier(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.stats.AutoCritMult).Fill(TextKeys.EffectAutoCritMultiplier);

        /// <summary>The tokens the next purchase gives.</summary>
        public static void TokensOnPurchase(GameManager g, int id, EffectTextWriter w) =>
            w.Amount(g.PurchaseBonus(id)).Fill(TextKeys.EffectPurchaseTokens);

        public static void Storm(GameManager g, int id, EffectTextWriter w)
        {
            if (g.run.stormRemaining > 0)
            {
                w.Num(g.Param(id) / 10).Seconds(g.run.stormRemaining).Fill(TextKeys.EffectStormRunning);
            }
            else
            {
                w.Num(g.Param(id) / 10).Num(g.Param2(id)).Fill(TextKeys.EffectStormIdle);
            }
        }

        public static void Tax(GameManager g, int id, EffectTextWriter w)
        {
            if (g.run.taxRemaining > 0)
            {
                w.Num(g.Param(id) / 10).Num(g.Param2(id) / 10).Seconds(g.run.taxRemaining).Fill(TextKeys.EffectTaxRunning);
            }
            else
            {
                w.Num(g.Param(id) / 10).Num(g.Param2(id) / 10).Num(g.Param3(id)).Fill(TextKeys.EffectTaxIdle);
            }
        }

        public static void AutoBuy(GameManager g, int id, EffectTextWriter w) =>
            w.Num(AutoBuyInterval(g.Param(id), g.CountOf(id))).Fill(TextKeys.EffectAutoBuy);

        public static void Copy(GameManager g, int id, EffectTextWriter w) =>
            w.Pct2(g.stats.CopyChance * 100).Fill(TextKeys.EffectCopy);

        public static void LuckyWheel(GameManager g, int id, EffectTextWriter w) =>
            w.Fill(TextKeys.EffectWheel);


        public static void Leverage(GameManager g, int id, EffectTextWriter w) =>
            w.Num(g.LeverageGlobalMultiplier).Num(g.LeverageQuotaMultiplier).Fill(TextKeys.EffectLeverage);

        public static void ClickForAuto(GameManager g, int id, EffectTextWriter w)
        {
            var count = g.CountOf(id);
            w.Num(ProductionRoles.Linear(count, g.Param(id), g.Param3(id)) * 100)
                .Num(ProductionRoles.Linear(count, g.Param2(id), g.Param4(id)) * 100).Fill(TextKeys.EffectClickUp);
        }

        public static void AutoForClick(GameManager g, int id, EffectTextWriter w)
        {
            var count = g.CountOf(id);
            w.Num(ProductionRoles.Linear(count, g.Param(id), g.Param3(id)) * 100)
                .Num(ProductionRoles.Linear(count, g.Param2(id), g.Param4(id)) * 100).Fill(TextKeys.EffectAutoUp);
        }

        public static void AllIn(GameManager g, int id, EffectTextWriter w) =>
            w.Fill(TextKeys.EffectAllIn);

        /// <summary>The stake of the next gamble, in percent of the stock.</summary>
        public static void Gamble(GameManager g, int id, EffectTextWriter w) =>
            w.Pct2(GambleStake(g.Param(id), g.Param2(id), g.CountOf(id)) / 10).Fill(TextKeys.EffectGamble);

        public static void EvenGamble(GameManager g, int id, EffectTextWriter w) =>
            w.Pct2(GambleStake(g.Param(id), g.Param2(id), g.CountOf(id)) / 10).Fill(TextKeys.EffectEvenGamble);

        private static double PerMilleFactor(GameManager g, int id) =>
            Finite.Sum(Finite.Product(g.Param(id) * 0.001, g.CountOf(id)), 1);
    }
}
