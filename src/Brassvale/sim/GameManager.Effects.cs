using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    public double StormMultiplier => run.stormRemaining > 0 ? 1 + Param(TechId.Storm) / 1000 : 1;

    public double StormRemaining => run.stormRemaining;

    public double CostDiscount => run.taxRemaining > 0 ? Param(TechId.Tax) / 1000 : 0;

    public double ProductionFactor => run.taxRemaining > 0 ? Math.Max(0, 1 - Param2(TechId.Tax) / 1000) : 1;

    public double TaxRemaining => run.taxRemaining;

    public double FinalMomentMultiplier => FinalMomentKind.Multiplier(this, TechId.FinalMoment);

    public double FinalMomentRemaining => FinalMomentKind.Remaining(this, TechId.FinalMoment);

    public double SchroAutoMultiplier => CountOf(TechId.SchroAuto) > 0 ? run.schroAutoMult : 1;

    public double SchroAutoRemaining => CountOf(TechId.SchroAuto) > 0 ? Math.Max(0, run.schroAutoTimer) : 0;

    public double SchroClickMultiplier => CountOf(TechId.SchroClick) > 0 ? run.schroClickMult : 1;

    public double SchroClickRemaining => CountOf(TechId.SchroClick) > 0 ? Math.Max(0, run.schroClickTimer) : 0;

    public double LeverageGlobalMultiplier => stats.LeverageGlobal;

    public double LeverageQuotaMultiplier => stats.LeverageQuota;

    public double AutoBuyRemaining => run.autoBuyTimer;

    // Storm and tax strengths are fixed into the derived statistics, so their end has to recompute them.
    private void TickBuffs(float dt)
    {
        if (run.stormRemaining > 0)
        {
            run.stormRemaining -= dt;
            if (run.stormRemaining <= 0)
            {
                run.stormRemaining = 0;
                Recompute();
            }
        }

        if (run.taxRemaining > 0)
        {
            run.taxRemaining -= dt;
            if (run.taxRemaining <= 0)
            {
                run.taxRemaining = 0;
                Recompute();
            }
        }
    }

    private void TickSchrodinger(float dt)
    {
        run.schroAutoMult = TickSchro(TechId.SchroAuto, run.schroAutoMult, dt, ref run.schroAutoTimer);
        run.schroClickMult = TickSchro(TechId.SchroClick, run.schroClickMult, dt, ref run.schroClickTimer);
    }

    private double TickSchro(int id, double current, float dt, ref float timer)
    {
        var n = CountOf(id);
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
