/*
 * Gives read-only access to effect factors and remaining times, asking the kind's static methods
 * at each read; the leverage factors come from the statistics that Recompute replaces.
 */
using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    public double StormMultiplier => StormKind.Multiplier(this, TechId.Storm);

    public double StormRemaining => StormKind.Remaining(this, TechId.Storm);

    public double ProductionFactor => TaxKind.ProductionFactor(this, TechId.Tax);

    public double TaxRemaining => TaxKind.Remaining(this, TechId.Tax);

    public double FinalMomentMultiplier => FinalMomentKind.Multiplier(this, TechId.FinalMoment);

    public double FinalMomentRemaining => FinalMomentKind.Remaining(this, TechId.FinalMoment);

    public double SchroAutoMultiplier => SchrodingerKind.Multiplier(this, TechId.SchroAuto);

    public double SchroAutoRemaining => SchrodingerKind.Remaining(this, TechId.SchroAuto);

    public double SchroClickMultiplier => SchrodingerKind.Multiplier(this, TechId.SchroClick);

    public double SchroClickRemaining => SchrodingerKind.Remaining(this, TechId.SchroClick);

    /// <summary>
    /// While a purchase's effects run, this still has its value from before the purchase, since
    /// Recompute follows them.
    /// </summary>
    public double LeverageGlobalMultiplier => stats.LeverageGlobal;

    /// <summary>
    /// Scales quotaBase in Quota, so a change moves the running interval's target at once: base 100
    /// at 1.5 demands 150.
    /// </summary>
    public double LeverageQuotaMultiplier => stats.LeverageQuota;

    public double AutoBuyRemaining => AutoBuyKind.Remaining(this, TechId.AutoBuy);
}
