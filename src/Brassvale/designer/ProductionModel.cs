using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Expected tokens per second of a run that owns given technology counts: the game's production rules with every
/// random or periodic factor (crits, auto-crits, the Schrödinger draws, the final moment) replaced by its average.
/// Timed storms and taxes are left out: they are worth something only while they last.
/// </summary>
public sealed class ProductionModel
{
    private readonly double[,] param = new double[GameManager.SlotCount, 5];
    private readonly double clickYield;
    private readonly double startRate;
    private readonly double interval;

    public ProductionModel(GameConfig config, Glossary glossary)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(glossary);
        clickYield = config.clickYield;
        startRate = config.startRate;
        interval = config.demandInterval;
        for (var id = 1; id < GameManager.SlotCount; id++)
        {
            if (glossary.Get(id) is not { } entry)
                continue;
            param[id, 1] = entry.param1;
            param[id, 2] = entry.param2;
            param[id, 3] = entry.param3;
            param[id, 4] = entry.param4;
        }
    }

    public double Param(int id, int which) => param[id, which];

    /// <summary>Automatic production per second before timed and random factors (the game's base rate).</summary>
    public double BaseRate(ReadOnlySpan<int> counts)
    {
        var autoPenalty23 = Linear(counts, 23, 2, 4);
        var autoBonus24 = Linear(counts, 24, 1, 3);
        return Math.Max(0.1, 1 - autoPenalty23) * (1 + autoBonus24) * Leverage(counts) * GlobalMult(counts)
            * (1 + P(3) * 0.001 * counts[3]) * (startRate + P(1) * counts[1]);
    }

    /// <summary>Value of one click before timed and random factors (the game's base click value).</summary>
    public double BaseClickValue(ReadOnlySpan<int> counts)
    {
        var clickBonus23 = Linear(counts, 23, 1, 3);
        var clickPenalty24 = Linear(counts, 24, 2, 4);
        var clickBase = clickYield + P(2) * counts[2];
        var clickMult = (1 + clickBonus23) * Leverage(counts) * GlobalMult(counts) * (1 + P(4) * 0.001 * counts[4])
            * Math.Max(0.1, 1 - clickPenalty24);
        return clickBase * clickMult;
    }

    /// <summary>Automated clicks per second (bursts of up to 100 clicks).</summary>
    public double AutoClicksPerSecond(ReadOnlySpan<int> counts)
    {
        if (counts[7] <= 0)
            return 0;
        var burstInterval = Math.Max(0.02, P(7)) / (1 + P(8) * 0.001 * counts[8]);
        return Math.Min(counts[7], 100) / burstInterval;
    }

    /// <summary>Expected production per second for a player pressing <paramref name="pressesPerSecond"/> times.</summary>
    public double PerSecond(ReadOnlySpan<int> counts, double pressesPerSecond)
    {
        var finalMoment = FinalMomentAverage(counts);

        var autoCritChance = P(11) * 0.001 * counts[11];
        var autoCritMult = 1 + P(12) * counts[12];
        var autoCrit = CritFactor(autoCritChance, autoCritMult);
        var auto = BaseRate(counts) * finalMoment * SchroAverage(counts, 20) * autoCrit;

        var critChance = P(5) * 0.001 * counts[5];
        var critMult = 1.5 + P(6) * counts[6];
        var click = BaseClickValue(counts) * finalMoment * SchroAverage(counts, 21) * CritFactor(critChance, critMult);
        var autoClickGain = 1 + P(10) * 0.001 * counts[10];
        var clicks = pressesPerSecond + AutoClicksPerSecond(counts) * autoClickGain;
        return auto + click * clicks;
    }

    /// <summary>Quota multiplier of the leverage technology.</summary>
    public double QuotaMultiplier(ReadOnlySpan<int> counts) =>
        counts[22] > 0 ? 1 + (P(22, 2) + P(22, 4) * (counts[22] - 1)) / 1000 : 1;

    // A chance above 1 cannot crit more often; the surplus adds to the multiplier, as in the game.
    private static double CritFactor(double chance, double multiplier)
    {
        if (chance <= 0)
            return 1;
        return 1 + Math.Min(1, chance) * (multiplier + Math.Max(0, chance - 1) - 1);
    }

    private double FinalMomentAverage(ReadOnlySpan<int> counts)
    {
        var window = P(19, 2);
        if (counts[19] <= 0 || window <= 0 || interval <= 0)
            return 1;
        return 1 + P(19) / 1000 * counts[19] * Math.Min(window, interval) / interval;
    }

    private double SchroAverage(ReadOnlySpan<int> counts, int id)
    {
        var n = counts[id];
        if (n < 1)
            return 1;
        var low = P(id);
        var high = Math.Max(low, P(id, 2) + P(id, 4) * (n - 1));
        return (low + high) / 2;
    }

    private double Leverage(ReadOnlySpan<int> counts) =>
        counts[22] > 0 ? 1 + (P(22) + P(22, 3) * (counts[22] - 1)) / 1000 : 1;

    private double GlobalMult(ReadOnlySpan<int> counts) => 1 + P(9) * 0.001 * counts[9];

    private double Linear(ReadOnlySpan<int> counts, int id, int baseParam, int stepParam)
    {
        var n = counts[id];
        return n < 1 ? 0 : (P(id, baseParam) + (n - 1) * P(id, stepParam)) / 1000;
    }

    private double P(int id, int which = 1) => param[id, which];
}
