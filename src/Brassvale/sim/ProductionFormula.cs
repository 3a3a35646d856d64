using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// The derived statistics from the copies owned: every technology's production role adds to the terms, which then
/// combine in one fixed order. The simulation's recompute and the balance tool's production model both call it.
/// </summary>
public static class ProductionFormula
{
    /// <summary>Most automated clicks in one burst.</summary>
    public const int MaxClicksPerBurst = 100;

    /// <summary>
    /// The statistics for <paramref name="counts"/> and the glossary <paramref name="entries"/>, both indexed by
    /// technology id. <paramref name="baseFactors"/> are the kinds' factors fixed into the base click value and rate, in
    /// the order given (a storm, a tax); the kinds' click and rate factors are applied at each use, not here.
    /// </summary>
    public static ProductionStats Compute(TechnologyTable technologies, GameConfig config, ReadOnlySpan<GlossaryEntry?> entries,
        ReadOnlySpan<int> counts, ReadOnlySpan<double> baseFactors = default)
    {
        ArgumentNullException.ThrowIfNull(technologies);
        ArgumentNullException.ThrowIfNull(config);
        var t = new ProductionTerms();
        var ids = technologies.ProducerIds;
        var kinds = technologies.ProducerKinds;
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            var count = (uint)id < (uint)counts.Length ? counts[id] : 0;
            var entry = (uint)id < (uint)entries.Length ? entries[id] : null;
            var owned = entry is null
                ? new Owned(count, 0, 0, 0, 0)
                : new Owned(count, entry.param1, entry.param2, entry.param3, entry.param4);
            ProductionRoles.Apply(kinds[i], ref t, in owned);
        }

        // Every sum and product is held finite, so a later factor of 0 (a full capacity tax) still gives 0, not NaN.
        var clickBase = Finite.Sum(config.clickYield, t.ClickAdd);
        var clickMult = Finite.Product(t.ClickBonus, t.Leverage, t.Global, t.ClickFactor, t.ClickPenalty);
        // The base factors lead the click value and close the rate, each step held finite as every product is.
        var rate = Finite.Product(t.AutoPenalty, t.AutoBonus, t.Leverage, t.Global, t.AutoFactor, Finite.Sum(config.startRate, t.AutoAdd));
        foreach (var factor in baseFactors)
            rate = Finite.Clamp(rate * factor);
        return new ProductionStats
        {
            ClickBase = clickBase,
            ClickMult = clickMult,
            GlobalMult = t.Global,
            CritChance = t.CritChance,
            CritMult = Finite.Sum(1.5, t.CritMultAdd),
            CopyChance = t.CopyChance,
            AutoCritChance = t.AutoCritChance,
            AutoCritMult = Finite.Sum(1, t.AutoCritMultAdd),
            AutoClickInterval = Finite.Quotient(t.AutoClickBase, t.AutoClickSpeed),
            AutoClickGainMult = t.AutoClickGain,
            AutoClicksPerBurst = (int)Math.Min(t.AutoClickers, MaxClicksPerBurst),
            BaseClickValue = Finite.Product(Finite.Product(baseFactors), clickBase, clickMult),
            BaseRate = rate,
            AutoPerSecond = t.AutoAdd,
            LeverageGlobal = t.Leverage,
            LeverageQuota = t.QuotaFactor,
        };
    }
}
