using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// The capacity tax: every copy gained makes it run p3 seconds longer, and while it runs every price is p1 ‰ lower and
/// all production is multiplied by 1 − p2 ‰ (never below 0), fixed into the base values. It keeps the seconds left,
/// which a run saves as "taxRemaining"; its end works the statistics out again.
/// </summary>
public sealed class TaxKind(int own, uint color) : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } =
        [new("taxRemaining", 0, static (_, _, _) => (0, float.MaxValue), KindValue.Seconds, Timer: "tax")];

    public override void Step(GameManager game, int id, double[] state, float dt)
    {
        // The countdown runs in single precision, as every timer of the run does.
        var remaining = (float)state[0];
        if (remaining <= 0)
            return;
        remaining -= dt;
        if (remaining > 0)
        {
            state[0] = remaining;
            return;
        }

        state[0] = 0;
        game.Recompute();
    }

    public override void Purchased(GameManager game, int id, double[] state, double spent) =>
        state[0] = Finite.AddSeconds((float)state[0], Math.Max(0, game.Param3(id)));

    public override double BaseFactor(GameManager game, int id, ReadOnlySpan<double> state) => Factor(game, id, state);

    public override double CostDiscount(GameManager game, int id, ReadOnlySpan<double> state) => state[0] > 0 ? game.Param(id) / 1000 : 0;

    public override StatusLine Status => static (g, id, w) =>
    {
        var remaining = Remaining(g, id);
        if (remaining > 0)
            w.Num(g.Param(id) / 10).Num(g.Param2(id) / 10).Seconds(remaining).Fill(TextKeys.EffectTaxRunning);
        else
            w.Num(g.Param(id) / 10).Num(g.Param2(id) / 10).Num(g.Param3(id)).Fill(TextKeys.EffectTaxIdle);
    };

    public override BuffLine Buff => field ??= new(color, g => Remaining(g, own));

    public override IReadOnlyList<StatsRow> Stats => field ??= [new(13, TextKeys.StatsTax, g => Remaining(g, own) > 0
        ? TextKeys.StatsTaxOn.Format(StatsRow.Number(g.CostDiscount * 100), StatsRow.Number(ProductionFactor(g, own)), StatsRow.Seconds(Remaining(g, own)))
        : TextKeys.StatsInactive.Text)];

    /// <summary>Everything produced is spent, so the discount is worth its share of production while it lasts, less the cut.</summary>
    public override double? Value(GameManager game, int id, in CopyPricing pricing)
    {
        var seconds = Math.Max(0, game.Param3(id));
        var saved = pricing.Now * game.Param(id) / 1000 * seconds;
        var lost = pricing.Now * Math.Min(1, game.Param2(id) / 1000) * seconds;
        return pricing.Danger ? -lost : (saved - lost) / pricing.Interval;
    }

    /// <summary>The factor on all production now: 1 while no tax runs.</summary>
    public static double ProductionFactor(GameManager game, int id) => Factor(game, id, game.KindState(id));

    /// <summary>The seconds the tax has left; 0 while none runs.</summary>
    public static double Remaining(GameManager game, int id) => game.KindState(id) is [var remaining, ..] ? remaining : 0;

    private static double Factor(GameManager game, int id, ReadOnlySpan<double> state) =>
        state is [> 0, ..] ? Math.Max(0, 1 - game.Param2(id) / 1000) : 1;
}
