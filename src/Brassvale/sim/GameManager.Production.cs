namespace Brassvale.Sim;

public sealed partial class GameManager
{
    /// <summary>Value of a manual click without a crit, as shown to the player.</summary>
    public double ClickDisplayValue => baseClickValue * FinalMomentMultiplier * SchroClickMultiplier;

    /// <summary>Current automatic production per second, without an auto-crit.</summary>
    public double Rate => baseRate * FinalMomentMultiplier * SchroAutoMultiplier;

    /// <summary>The share of automatic production that technology 1 alone gives, before every multiplier.</summary>
    public double AutoPerSecond => Param(1) * counts[1];

    public double CritChance => critChance;

    public double CritMultiplier => critMult;

    public double CopyChance => copyChance;

    public double AutoCritChance => autoCritChance;

    public double AutoCritMultiplier => autoCritMult;

    public double AutoClickInterval => autoClickInterval;

    public double AutoClickGainMultiplier => autoClickGainMult;

    public double GlobalMultiplier => globalMult;

    /// <summary>A manual press. Ignored while the run is held, except under the tutorial lock.</summary>
    public void Click()
    {
        if ((logicPaused || uiPaused || IsBankrupt) && !tutorialLock)
        {
            return;
        }

        var amount = PerformClick(false);
        AddTokens(amount);
        OnProduced?.Invoke(TokenSource.Click, amount);
    }

    private double PerformClick(bool auto) => RollCrit(ClickValue(auto));

    // The value of one click before its crit roll.
    private double ClickValue(bool auto)
    {
        var v = baseClickValue * FinalMomentMultiplier * SchroClickMultiplier;
        return auto ? v * autoClickGainMult : v;
    }

    private double RollCrit(double v)
    {
        if (critChance <= 0)
        {
            return v;
        }

        double r = random.Value;
        // A crit chance above 1 cannot crit more often, so the surplus feeds the multiplier instead.
        return Math.Min(1, critChance) > r ? v * (critMult + Math.Max(0, critChance - 1)) : v;
    }

    private void AddTokens(double amount)
    {
        if (amount <= 0)
        {
            return;
        }

        Tokens += amount;
        producedTotal += amount;
        intervalProduced += amount;
        if (!tutorialLock)
        {
            CheckNews();
        }
    }

    private void Recompute()
    {
        if (Config is null)
        {
            return;
        }

        var leverage = LeverageGlobalMultiplier;
        var clickBonus23 = LinearBonus(23, Param(23), Param3(23));
        var autoPenalty23 = LinearBonus(23, Param2(23), Param4(23));
        var autoBonus24 = LinearBonus(24, Param(24), Param3(24));
        var clickPenalty24 = LinearBonus(24, Param2(24), Param4(24));

        clickBase = Config.clickYield + Param(2) * counts[2];
        globalMult = 1 + Param(9) * 0.001 * counts[9];
        clickMult = (1 + clickBonus23) * leverage * globalMult * (1 + Param(4) * 0.001 * counts[4])
            * Math.Max(0.1, 1 - clickPenalty24);
        critChance = Param(5) * 0.001 * counts[5];
        critMult = 1.5 + Param(6) * counts[6];
        copyChance = ChanceFor(17);
        autoCritChance = Param(11) * 0.001 * counts[11];
        autoCritMult = 1 + Param(12) * counts[12];
        autoClickInterval = Math.Max(0.02, Param(7)) / (1 + Param(8) * 0.001 * counts[8]);
        autoClickGainMult = 1 + Param(10) * 0.001 * counts[10];

        var storm = StormMultiplier;
        var tax = ProductionFactor;
        baseClickValue = storm * tax * clickBase * clickMult;
        baseRate = Math.Max(0.1, 1 - autoPenalty23) * (1 + autoBonus24) * leverage * globalMult
            * (1 + Param(3) * 0.001 * counts[3]) * (Config.startRate + Param(1) * counts[1]) * storm * tax;
    }

    private double Param(int id) => Entry(id)?.param1 ?? 0;

    private double Param2(int id) => Entry(id)?.param2 ?? 0;

    private double Param3(int id) => Entry(id)?.param3 ?? 0;

    private double Param4(int id) => Entry(id)?.param4 ?? 0;

    private double LinearBonus(int id, double baseValue, double step)
    {
        var n = CountOf(id);
        return n < 1 ? 0 : (baseValue + (n - 1) * step) / 1000;
    }

    // Without a copy owned this is still the first copy's chance: the card shows what buying one would give.
    private double ChanceFor(int id) =>
        id == 17 ? (Param(17) + Param2(17) * Math.Max(0, counts[17] - 1)) / 1000 : 0;
}
