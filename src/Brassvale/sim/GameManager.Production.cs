using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    /// <summary>Value of a manual click without a crit, as shown to the player.</summary>
    public double ClickDisplayValue => Finite.Product(baseClickValue, FinalMomentMultiplier, SchroClickMultiplier);

    /// <summary>Current automatic production per second, without an auto-crit.</summary>
    public double Rate => Finite.Product(baseRate, FinalMomentMultiplier, SchroAutoMultiplier);

    /// <summary>The share of automatic production that technology 1 alone gives, before every multiplier.</summary>
    public double AutoPerSecond => Finite.Product(Param(1), counts[1]);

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
        var v = Finite.Product(baseClickValue, FinalMomentMultiplier, SchroClickMultiplier);
        return auto ? Finite.Product(v, autoClickGainMult) : v;
    }

    private double RollCrit(double v)
    {
        if (critChance <= 0)
        {
            return v;
        }

        double r = random.Value;
        // A crit chance above 1 cannot crit more often, so the surplus feeds the multiplier instead.
        return Math.Min(1, critChance) > r ? Finite.Product(v, Finite.Sum(critMult, Math.Max(0, critChance - 1))) : v;
    }

    private void AddTokens(double amount)
    {
        if (amount <= 0)
        {
            return;
        }

        // Huge tables saturate at the largest double: an infinite stock could never be spent or shown.
        Tokens = Finite.Sum(Tokens, amount);
        producedTotal = Finite.Sum(producedTotal, amount);
        intervalProduced = Finite.Sum(intervalProduced, amount);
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

        // Every sum and product is held finite, so a later factor of 0 (a full capacity tax) still gives 0, not NaN.
        clickBase = Finite.Sum(Config.clickYield, Finite.Product(Param(2), counts[2]));
        globalMult = PerMilleFactor(9);
        clickMult = Finite.Product(1 + clickBonus23, leverage, globalMult, PerMilleFactor(4), Math.Max(0.1, 1 - clickPenalty24));
        critChance = Finite.Product(Param(5) * 0.001, counts[5]);
        critMult = Finite.Sum(1.5, Finite.Product(Param(6), counts[6]));
        copyChance = ChanceFor(17);
        autoCritChance = Finite.Product(Param(11) * 0.001, counts[11]);
        autoCritMult = Finite.Sum(1, Finite.Product(Param(12), counts[12]));
        autoClickInterval = Finite.Quotient(Math.Max(0.02, Param(7)), PerMilleFactor(8));
        autoClickGainMult = PerMilleFactor(10);

        var storm = StormMultiplier;
        var tax = ProductionFactor;
        baseClickValue = Finite.Product(storm, tax, clickBase, clickMult);
        baseRate = Finite.Product(Math.Max(0.1, 1 - autoPenalty23), 1 + autoBonus24, leverage, globalMult, PerMilleFactor(3),
            Finite.Sum(Config.startRate, Finite.Product(Param(1), counts[1])), storm, tax);
    }

    // 1 + p1 × n ÷ 1000: the lasting multiplier of a per-mille technology.
    private double PerMilleFactor(int id) => Finite.Sum(1, Finite.Product(Param(id) * 0.001, counts[id]));

    private double Param(int id) => Entry(id)?.param1 ?? 0;

    private double Param2(int id) => Entry(id)?.param2 ?? 0;

    private double Param3(int id) => Entry(id)?.param3 ?? 0;

    private double Param4(int id) => Entry(id)?.param4 ?? 0;

    private double LinearBonus(int id, double baseValue, double step)
    {
        var n = CountOf(id);
        return n < 1 ? 0 : Finite.Sum(baseValue, Finite.Product(n - 1, step)) / 1000;
    }

    // Without a copy owned this is still the first copy's chance: the card shows what buying one would give.
    private double ChanceFor(int id) =>
        id == 17 ? Finite.Sum(Param(17), Finite.Product(Param2(17), Math.Max(0, counts[17] - 1))) / 1000 : 0;
}
