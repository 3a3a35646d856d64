using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    /// <summary>Value of a manual click without a crit, as shown to the player.</summary>
    public double ClickDisplayValue => WithKindClickFactors(stats.BaseClickValue);

    /// <summary>Current automatic production per second, without an auto-crit.</summary>
    public double Rate => WithKindRateFactors(stats.BaseRate);

    /// <summary>The share of automatic production that the owned copies alone give, before every multiplier.</summary>
    public double AutoPerSecond => stats.AutoPerSecond;

    /// <summary>The derived statistics as of the last change of counts or of a kind's base factor.</summary>
    public ProductionStats Production => stats;

    public double CritChance => stats.CritChance;

    public double CritMultiplier => stats.CritMult;

    public double CopyChance => stats.CopyChance;

    public double AutoCritChance => stats.AutoCritChance;

    public double AutoCritMultiplier => stats.AutoCritMult;

    public double AutoClickInterval => stats.AutoClickInterval;

    public double AutoClickGainMultiplier => stats.AutoClickGainMult;

    public double GlobalMultiplier => stats.GlobalMult;

    /// <summary>A manual press. Ignored while the run is held, except under the tutorial lock.</summary>
    public void Click()
    {
        if ((run.logicPaused || uiPaused || IsBankrupt) && !run.tutorialLock)
        {
            return;
        }

        var amount = PerformClick(false);
        AddTokens(amount);
        OnProduced?.Invoke(TokenSource.Click, amount);
    }

    private double PerformClick(bool auto) => RollCrit(ClickValue(auto));

    /// <summary>The value of one automated click before its crit roll.</summary>
    internal double AutoClickValue() => ClickValue(true);

    /// <summary>Books a gain of automated production for whoever shows it.</summary>
    internal void Produced(TokenSource source, double amount) => OnProduced?.Invoke(source, amount);

    /// <summary>The statistics these counts would give, without any kind's base factor.</summary>
    internal ProductionStats StatsFor(ReadOnlySpan<int> counts) =>
        Config is null ? ProductionStats.Unconfigured : ProductionFormula.Compute(technologies, Config, entryById, counts);

    // The value of one click before its crit roll.
    private double ClickValue(bool auto)
    {
        var v = WithKindClickFactors(stats.BaseClickValue);
        return auto ? Finite.Product(v, stats.AutoClickGainMult) : v;
    }

    /// <summary>The value with a crit, when the roll gives one.</summary>
    internal double RollCrit(double v)
    {
        var chance = stats.CritChance;
        if (chance <= 0)
        {
            return v;
        }

        double r = random.Value;
        // A crit chance above 1 cannot crit more often, so the surplus feeds the multiplier instead.
        return Math.Min(1, chance) > r ? Finite.Product(v, Finite.Sum(stats.CritMult, Math.Max(0, chance - 1))) : v;
    }

    /// <summary>Books tokens as production: the stock, the run's and the interval's totals, and the news.</summary>
    internal void AddTokens(double amount)
    {
        if (amount <= 0)
        {
            return;
        }

        // Huge tables saturate at the largest double: an infinite stock could never be spent or shown.
        Tokens = Finite.Sum(Tokens, amount);
        run.producedTotal = Finite.Sum(run.producedTotal, amount);
        run.intervalProduced = Finite.Sum(run.intervalProduced, amount);
        run.recent.Add(SurvivalTime, amount);
        if (!run.tutorialLock)
        {
            CheckNews();
        }
    }

    // The kinds' base factors (storm, tax) are read now and fixed into the base values; their click and rate factors
    // apply at each use. A kind whose base factor changes calls for this.
    internal void Recompute()
    {
        if (Config is null)
        {
            return;
        }

        stats = ProductionFormula.Compute(technologies, Config, entryById, run.counts, KindBaseFactors());
    }

    internal double Param(int id) => Entry(id)?.param1 ?? 0;

    internal double Param2(int id) => Entry(id)?.param2 ?? 0;

    internal double Param3(int id) => Entry(id)?.param3 ?? 0;

    internal double Param4(int id) => Entry(id)?.param4 ?? 0;
}
