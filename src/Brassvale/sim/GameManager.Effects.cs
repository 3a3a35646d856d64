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

    public double SchroAutoMultiplier => SchrodingerKind.Multiplier(this, TechId.SchroAuto);

    public double SchroAutoRemaining => SchrodingerKind.Remaining(this, TechId.SchroAuto);

    public double SchroClickMultiplier => SchrodingerKind.Multiplier(this, TechId.SchroClick);

    public double SchroClickRemaining => SchrodingerKind.Remaining(this, TechId.SchroClick);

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
}
