using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Expected tokens per second of a run that owns given technology counts: the game's own production formula, with
/// every random or periodic factor (crits, auto-crits, the Schrödinger draws, the final moment) replaced by its
/// average. Timed storms and taxes are left out: they are worth something only while they last.
/// </summary>
public sealed class ProductionModel
{
    private readonly TechnologyTable technologies;
    private readonly GameConfig config;
    private readonly GlossaryEntry?[] entries;
    private readonly double interval;

    public ProductionModel(GameConfig config, Glossary glossary, TechnologyTable? technologies = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(glossary);
        this.config = config;
        this.technologies = technologies ?? TechnologyTable.Shipped;
        interval = config.demandInterval;
        entries = new GlossaryEntry?[this.technologies.Count + 1];
        for (var id = 1; id < entries.Length; id++)
            entries[id] = glossary.Get(id);
    }

    /// <summary>The technologies the model knows; counts are indexed by their ids.</summary>
    public TechnologyTable Technologies => technologies;

    /// <summary>The floor of the quota that follows the <paramref name="level"/>-th passed check; 0 or below for none.</summary>
    public double DemandFloor(int level) => config.DynamicFloor(level);

    /// <summary>Parameter <paramref name="which"/> (1 to 4) of a technology; 0 without a glossary line.</summary>
    public double Param(int id, int which)
    {
        if (id < 1 || id >= entries.Length || entries[id] is not { } e)
            return 0;
        return which switch
        {
            1 => e.param1,
            2 => e.param2,
            3 => e.param3,
            4 => e.param4,
            _ => 0,
        };
    }

    /// <summary>The game's derived statistics for these counts, without storm and tax.</summary>
    public ProductionStats Stats(ReadOnlySpan<int> counts) => ProductionFormula.Compute(technologies, config, entries, counts);

    /// <summary>Automatic production per second before timed and random factors (the game's base rate).</summary>
    public double BaseRate(ReadOnlySpan<int> counts) => Stats(counts).BaseRate;

    /// <summary>Value of one click before timed and random factors (the game's base click value).</summary>
    public double BaseClickValue(ReadOnlySpan<int> counts) => Stats(counts).BaseClickValue;

    /// <summary>Automated clicks per second (bursts of up to 100 clicks).</summary>
    public double AutoClicksPerSecond(ReadOnlySpan<int> counts) => AutoClicksPerSecond(Stats(counts));

    /// <summary>Expected production per second for a player pressing <paramref name="pressesPerSecond"/> times.</summary>
    public double PerSecond(ReadOnlySpan<int> counts, double pressesPerSecond)
    {
        var stats = Stats(counts);
        var finalMoment = FinalMomentAverage(counts);

        var autoCrit = CritFactor(stats.AutoCritChance, stats.AutoCritMult);
        var auto = stats.BaseRate * finalMoment * SchroAverage(counts, TechId.SchroAuto) * autoCrit;

        var click = stats.BaseClickValue * finalMoment * SchroAverage(counts, TechId.SchroClick) * CritFactor(stats.CritChance, stats.CritMult);
        var clicks = pressesPerSecond + AutoClicksPerSecond(stats) * stats.AutoClickGainMult;
        return auto + click * clicks;
    }

    /// <summary>Quota multiplier of the leverage technology.</summary>
    public double QuotaMultiplier(ReadOnlySpan<int> counts) => Stats(counts).LeverageQuota;

    private static double AutoClicksPerSecond(in ProductionStats stats) =>
        stats.AutoClicksPerBurst <= 0 ? 0 : stats.AutoClicksPerBurst / stats.AutoClickInterval;

    // A chance above 1 cannot crit more often; the surplus adds to the multiplier, as in the game.
    private static double CritFactor(double chance, double multiplier)
    {
        if (chance <= 0)
            return 1;
        return 1 + Math.Min(1, chance) * (multiplier + Math.Max(0, chance - 1) - 1);
    }

    private double FinalMomentAverage(ReadOnlySpan<int> counts)
    {
        var n = Count(counts, TechId.FinalMoment);
        var window = Param(TechId.FinalMoment, 2);
        if (n <= 0 || window <= 0 || interval <= 0)
            return 1;
        return 1 + Param(TechId.FinalMoment, 1) / 1000 * n * Math.Min(window, interval) / interval;
    }

    private double SchroAverage(ReadOnlySpan<int> counts, int id)
    {
        var n = Count(counts, id);
        if (n < 1)
            return 1;
        var low = Param(id, 1);
        var high = Math.Max(low, Param(id, 2) + Param(id, 4) * (n - 1));
        return (low + high) / 2;
    }

    private static int Count(ReadOnlySpan<int> counts, int id) => id < counts.Length ? counts[id] : 0;
}
