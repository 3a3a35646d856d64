namespace Brassvale.Sim;

/// <summary>
/// The factors and sums of the production formula, gathered from every technology's production role before
/// they are combined. Each field is named by its place in the formula; a product starts at 1, a sum at 0.
/// </summary>
public struct ProductionTerms
{
    /// <summary>Tokens per second added to the configured start rate.</summary>
    public double AutoAdd;

    /// <summary>Tokens per click added to the configured click yield.</summary>
    public double ClickAdd;

    /// <summary>Lasting multipliers of automatic production.</summary>
    public double AutoFactor = 1;

    /// <summary>Lasting multipliers of clicks.</summary>
    public double ClickFactor = 1;

    /// <summary>Multipliers of clicks and automatic production alike; shown as the global multiplier.</summary>
    public double Global = 1;

    /// <summary>Multipliers of all production that come with a higher quota.</summary>
    public double Leverage = 1;

    /// <summary>Multipliers of the quota.</summary>
    public double QuotaFactor = 1;

    /// <summary>Click bonuses of trade-offs.</summary>
    public double ClickBonus = 1;

    /// <summary>Click penalties of trade-offs, each at least 0.1.</summary>
    public double ClickPenalty = 1;

    /// <summary>Automatic-production bonuses of trade-offs.</summary>
    public double AutoBonus = 1;

    /// <summary>Automatic-production penalties of trade-offs, each at least 0.1.</summary>
    public double AutoPenalty = 1;

    public double CritChance;

    /// <summary>Added to the base crit multiplier of 1.5.</summary>
    public double CritMultAdd;

    public double AutoCritChance;

    /// <summary>Added to the base auto-crit multiplier of 1.</summary>
    public double AutoCritMultAdd;

    public double CopyChance;

    /// <summary>Seconds between auto-click bursts before speed-ups; never below 0.02.</summary>
    public double AutoClickBase = 0.02;

    /// <summary>Divisors of the auto-click interval.</summary>
    public double AutoClickSpeed = 1;

    /// <summary>Multipliers of each automated click.</summary>
    public double AutoClickGain = 1;

    /// <summary>Copies owned of auto-clickers: automated clicks per burst, before the cap.</summary>
    public long AutoClickers;

    public ProductionTerms()
    {
    }
}
