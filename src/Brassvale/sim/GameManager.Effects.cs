using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    public double StormMultiplier => stormRemaining > 0 ? 1 + Param(14) / 1000 : 1;

    public double StormRemaining => stormRemaining;

    public double CostDiscount => taxRemaining > 0 ? Param(15) / 1000 : 0;

    public double ProductionFactor => taxRemaining > 0 ? Math.Max(0, 1 - Param2(15) / 1000) : 1;

    public double TaxRemaining => taxRemaining;

    public double FinalMomentMultiplier => IsFinalMoment ? Finite.Sum(1, Finite.Product(Param(19) / 1000, counts[19])) : 1;

    public double FinalMomentRemaining => IsFinalMoment ? Math.Max(0, TimeLeft) : 0;

    public double SchroAutoMultiplier => counts[20] > 0 ? schroAutoMult : 1;

    public double SchroAutoRemaining => counts[20] > 0 ? Math.Max(0, schroAutoTimer) : 0;

    public double SchroClickMultiplier => counts[21] > 0 ? schroClickMult : 1;

    public double SchroClickRemaining => counts[21] > 0 ? Math.Max(0, schroClickTimer) : 0;

    public double LeverageGlobalMultiplier =>
        counts[22] > 0 ? Finite.Sum(1, Finite.Sum(Param(22), Finite.Product(Param3(22), counts[22] - 1)) / 1000) : 1;

    public double LeverageQuotaMultiplier =>
        counts[22] > 0 ? Finite.Sum(1, Finite.Sum(Param2(22), Finite.Product(Param4(22), counts[22] - 1)) / 1000) : 1;

    public double AutoBuyRemaining => autoBuyTimer;

    // The last p2(19) seconds of every demand interval.
    private bool IsFinalMoment
    {
        get
        {
            if (counts[19] <= 0)
            {
                return false;
            }

            var window = Param2(19);
            return window > 0 && TimeLeft <= window;
        }
    }

    // Storm and tax strengths are fixed into the derived statistics, so their end has to recompute them.
    private void TickBuffs(float dt)
    {
        if (stormRemaining > 0)
        {
            stormRemaining -= dt;
            if (stormRemaining <= 0)
            {
                stormRemaining = 0;
                Recompute();
            }
        }

        if (taxRemaining > 0)
        {
            taxRemaining -= dt;
            if (taxRemaining <= 0)
            {
                taxRemaining = 0;
                Recompute();
            }
        }
    }

    private void TickSchrodinger(float dt)
    {
        schroAutoMult = TickSchro(20, schroAutoMult, dt, ref schroAutoTimer);
        schroClickMult = TickSchro(21, schroClickMult, dt, ref schroClickTimer);
    }

    private double TickSchro(int id, double current, float dt, ref float timer)
    {
        var n = counts[id];
        if (n < 1)
        {
            timer = 0;
            return 1;
        }

        timer -= dt;
        if (timer > 0)
        {
            return current;
        }

        // A full period from now: the frame's overshoot is not carried over.
        timer = Finite.Seconds(Math.Max(0.1, Param3(id)));
        var low = Param(id);
        var high = Finite.Sum(Param2(id), Finite.Product(Param4(id), n - 1));
        if (high < low)
        {
            high = low;
        }

        double r = random.Value;
        return Finite.Sum(low, Finite.Product(Finite.Sum(high, -low), r));
    }
}
