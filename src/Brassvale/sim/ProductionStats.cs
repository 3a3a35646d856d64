namespace Brassvale.Sim;

/// <summary>The derived statistics of a run (<see cref="ProductionFormula"/>); the simulation keeps the last ones.</summary>
public readonly record struct ProductionStats
{
    /// <summary>Before any configuration: what a run without tables shows.</summary>
    public static readonly ProductionStats Unconfigured = new()
    {
        GlobalMult = 1,
        AutoClickInterval = 2,
        AutoClickGainMult = 1,
        AutoCritMult = 1,
        LeverageGlobal = 1,
        LeverageQuota = 1,
    };

    /// <summary>Tokens of a click before multipliers.</summary>
    public double ClickBase { get; init; }

    /// <summary>Product of all lasting click multipliers.</summary>
    public double ClickMult { get; init; }

    public double GlobalMult { get; init; }

    /// <summary>A manual click before the final-moment and Schrödinger multipliers and before a crit.</summary>
    public double BaseClickValue { get; init; }

    /// <summary>Automatic production per second before the final-moment and Schrödinger multipliers and before an auto-crit.</summary>
    public double BaseRate { get; init; }

    /// <summary>May exceed 1: the surplus joins the multiplier.</summary>
    public double CritChance { get; init; }

    public double CritMult { get; init; }

    /// <summary>Expected extra copies per purchase of the copy technology.</summary>
    public double CopyChance { get; init; }

    /// <summary>Chance per second that automatic production crits; may exceed 1.</summary>
    public double AutoCritChance { get; init; }

    public double AutoCritMult { get; init; }

    /// <summary>Seconds between auto-click bursts.</summary>
    public double AutoClickInterval { get; init; }

    public double AutoClickGainMult { get; init; }

    /// <summary>Automated clicks in one burst; 0 while no auto-clicker is owned.</summary>
    public int AutoClicksPerBurst { get; init; }

    /// <summary>The automatic production the owned copies add, before every multiplier and without the start rate.</summary>
    public double AutoPerSecond { get; init; }

    /// <summary>The production multiplier that comes with a higher quota.</summary>
    public double LeverageGlobal { get; init; }

    /// <summary>The quota multiplier.</summary>
    public double LeverageQuota { get; init; }
}
