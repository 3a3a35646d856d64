using Brassvale.Data;

namespace Brassvale.Sim;

// The game's own technologies. A row holds what the program fixes for its id; names, icons, prices and
// parameters come from glossary.csv. Production, purchase effects and status lines point at the functions
// of their kind, so a new technology of an existing kind is one row here and one line in the glossary.
public sealed partial class TechnologyTable
{
    private const uint EffectBlue = 0x35C9FF;
    private const uint EffectRed = 0xFF5F6D;
    private const uint EffectPale = 0x8FD4FA;

    /// <summary>The game's technologies, ids 1 to 27.</summary>
    public static TechnologyTable Shipped { get; } = new(
    [
        // 1: automatic production per second
        new()
        {
            Weight = 1.5f, CorePlace = 7,
            Production = ProductionRoles.AutoProduction,
            Status = GameManager.StatusLines.AutoProduction,
        },
        // 2: click base value
        new()
        {
            Weight = 1.5f, CorePlace = 8,
            Production = ProductionRoles.ClickValue,
            Status = GameManager.StatusLines.ClickValue,
        },
        // 3: automatic-production multiplier
        new()
        {
            GateSeconds = 120, Weight = 1f, CorePlace = 4, OfferedWhen = Prerequisites.Unlocked(1),
            Production = ProductionRoles.AutoMultiplier,
            Status = GameManager.StatusLines.AutoMultiplier,
        },
        // 4: click multiplier
        new()
        {
            GateSeconds = 180, Weight = 1f, CorePlace = 3,
            Production = ProductionRoles.ClickMultiplier,
            Status = GameManager.StatusLines.ClickMultiplier,
        },
        // 5: critical-hit chance
        new()
        {
            Weight = 0.6f,
            Production = ProductionRoles.CritChance,
            Status = GameManager.StatusLines.CritChance,
            Stats = [new(1, TextKeys.StatsCritChance, g => N(g.CritChance * 100) + "%")],
        },
        // 6: critical-hit multiplier
        new()
        {
            Weight = 0.6f,
            Production = ProductionRoles.CritMultiplier,
            Status = GameManager.StatusLines.CritMultiplier,
            Stats = [new(2, TextKeys.StatsCritMultiplier, g => "×" + N(g.CritMultiplier))],
        },
        // 7: auto-click, bursts of up to 100 clicks
        new()
        {
            GateSeconds = 90, Weight = 1.5f, CorePlace = 1,
            Production = ProductionRoles.AutoClicker,
            Kind = new AutoClickKind(),
        },
        // 8: auto-click interval
        new()
        {
            GateSeconds = 270, Weight = 1f, CorePlace = 6, OfferedWhen = Prerequisites.Unlocked(7),
            Production = ProductionRoles.AutoClickSpeed,
            Status = GameManager.StatusLines.AutoClickSpeed,
            Stats = [new(5, TextKeys.StatsAutoClickInterval, g => TextKeys.Seconds.Format(N(g.AutoClickInterval)))],
        },
        // 9: global multiplier
        new()
        {
            GateSeconds = 240, Weight = 0.5f, CorePlace = 2,
            Production = ProductionRoles.GlobalMultiplier,
            Status = GameManager.StatusLines.GlobalMultiplier,
            Stats = [new(7, TextKeys.StatsGlobal, g => "×" + N(g.GlobalMultiplier))],
        },
        // 10: auto-click gain multiplier
        new()
        {
            GateSeconds = 270, Weight = 0.8f, CorePlace = 5, OfferedWhen = Prerequisites.Unlocked(7),
            Production = ProductionRoles.AutoClickGain,
            Status = GameManager.StatusLines.AutoClickGain,
            Stats = [new(6, TextKeys.StatsAutoClickGain, g => "×" + N(g.AutoClickGainMultiplier))],
        },
        // 11: automatic-production crit chance, rolled once per second
        new()
        {
            GateSeconds = 300, Weight = 0.8f, OfferedWhen = Prerequisites.Unlocked(1),
            Production = ProductionRoles.AutoCritChance,
            Kind = new AutoCritKind(),
        },
        // 12: automatic-production crit multiplier
        new()
        {
            GateSeconds = 300, Weight = 0.8f, OfferedWhen = Prerequisites.Unlocked(1),
            Production = ProductionRoles.AutoCritMultiplier,
            Status = GameManager.StatusLines.AutoCritMultiplier,
            Stats = [new(4, TextKeys.StatsAutoCritMultiplier, g => "×" + N(g.AutoCritMultiplier))],
        },
        // 13: tokens on every purchase
        new()
        {
            Weight = 1f,
            OnPurchase = GameManager.PurchaseEffects.TokensOnPurchase,
            Status = GameManager.StatusLines.TokensOnPurchase,
            Valuation = TechValuation.TokensOnPurchase,
        },
        // 14: data storm, a timed production bonus
        new()
        {
            GateSeconds = 60, Weight = 1f,
            Kind = new StormKind(TechId.Storm, EffectBlue),
        },
        // 15: capacity tax, a timed price discount with a production cut
        new()
        {
            GateSeconds = 420, Weight = 0.8f, Penalty = true,
            Kind = new TaxKind(TechId.Tax, EffectRed),
        },
        // 16: auto-buy, a periodic free purchase of a random unlocked technology
        new()
        {
            GateSeconds = 510, Weight = 0.5f,
            Kind = new AutoBuyKind(TechId.AutoBuy),
        },
        // 17: copy, a chance of extra copies per purchase
        new()
        {
            Weight = 0.6f, OfferedWhen = Prerequisites.AnyUnlocked,
            Production = ProductionRoles.CopyChance,
            Kind = new CopyKind(),
            Description = Descriptions.CopyChance,
        },
        // 18: lucky wheel, one copy of a random unlocked technology per purchase
        new()
        {
            GateSeconds = 330, Weight = 0.6f,
            Kind = new LuckyWheelKind(),
        },
        // 19: final moment, a bonus in the last seconds of each demand interval
        new()
        {
            GateSeconds = 450, Weight = 0.4f,
            Kind = new FinalMomentKind(TechId.FinalMoment, EffectPale),
        },
        // 20: Schrödinger, automatic production: a periodically redrawn multiplier
        new()
        {
            GateSeconds = 480, Weight = 0.5f,
            Kind = new SchrodingerKind(TechId.SchroAuto, clicks: false, "schroAutoMult", "schroAutoTimer", EffectPale),
        },
        // 21: Schrödinger, clicks
        new()
        {
            GateSeconds = 480, Weight = 0.5f,
            Kind = new SchrodingerKind(TechId.SchroClick, clicks: true, "schroClickMult", "schroClickTimer", EffectPale),
        },
        // The last gates fall at 9 to 13 minutes, so a player past minute 12 still has cards to come.
        // 22: leverage, more production together with a higher quota
        new()
        {
            GateSeconds = 780, Weight = 0.3f,
            Production = ProductionRoles.Leverage,
            Status = GameManager.StatusLines.Leverage,
            Stats = [new(11, TextKeys.StatsLeverage, g => "×" + N(g.LeverageQuotaMultiplier))],
            Valuation = TechValuation.ProductionAgainstQuota,
        },
        // 23: clicks up, automatic production down
        new()
        {
            GateSeconds = 660, Weight = 0.4f,
            Production = ProductionRoles.ClickForAuto,
            Status = GameManager.StatusLines.ClickForAuto,
        },
        // 24: automatic production up, clicks down
        new()
        {
            GateSeconds = 600, Weight = 0.5f,
            Production = ProductionRoles.AutoForClick,
            Status = GameManager.StatusLines.AutoForClick,
        },
        // 25: all-in, a refund of 50 % to 120 % of the price paid
        new()
        {
            GateSeconds = 540, Weight = 0.5f,
            OnPurchase = GameManager.PurchaseEffects.AllIn,
            Status = GameManager.StatusLines.AllIn,
            Valuation = TechValuation.Refund,
        },
        // 26: token gamble, win or lose a share of the stock
        new()
        {
            GateSeconds = 660, Weight = 0.4f,
            OnPurchase = GameManager.PurchaseEffects.Gamble,
            Description = Descriptions.GambleStake,
            Status = GameManager.StatusLines.Gamble,
            Valuation = TechValuation.Gamble,
        },
        // 27: token gamble with even odds
        new()
        {
            GateSeconds = 780, Weight = 0.4f,
            OnPurchase = GameManager.PurchaseEffects.Gamble,
            Description = Descriptions.GambleStake,
            Status = GameManager.StatusLines.EvenGamble,
            Valuation = TechValuation.Gamble,
        },
    ]);

    private static string N(double value) => StatsRow.Number(value);
}
