using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// The data storm: every copy gained makes it run p2 seconds longer (storms extend, they do not restart), and while it
/// runs all production is multiplied by 1 + p1 ‰, fixed into the base values. It keeps the seconds left, which a run
/// saves as "stormRemaining"; its end works the statistics out again.
/// </summary>
public sealed class StormKind(int own, uint color) : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } =
        [new("stormRemaining", 0, static (_, _, _) => (0, float.MaxValue), KindValue.Seconds, Timer: "storm")];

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
        state[0] = Finite.AddSeconds((float)state[0], Math.Max(0, game.Param2(id)));

    public override double BaseFactor(GameManager game, int id, ReadOnlySpan<double> state) =>
        state[0] > 0 ? 1 + game.Param(id) / 1000 : 1;

    public override StatusLine Status => static (g, id, w) =>
    {
        var remaining = Remaining(g, id);
        if (remaining > 0)
            w.Num(g.Param(id) / 10).Seconds(remaining).Fill(TextKeys.EffectStormRunning);
        else
            w.Num(g.Param(id) / 10).Num(g.Param2(id)).Fill(TextKeys.EffectStormIdle);
    };

    public override BuffLine Buff => field ??= new(color, g => Remaining(g, own));

    public override IReadOnlyList<StatsRow> Stats => field ??= [new(12, TextKeys.StatsStorm, g => Remaining(g, own) > 0
        ? TextKeys.StatsStormOn.Format(StatsRow.Number((Multiplier(g, own) - 1) * 100), StatsRow.Seconds(Remaining(g, own)))
        : TextKeys.StatsInactive.Text)];

    /// <summary>A one-off burst: worth something only when the current check needs it, spread over the time it has left.</summary>
    public override double? Value(GameManager game, int id, in CopyPricing pricing)
    {
        var seconds = Math.Min(Math.Max(0, game.Param2(id)), game.TimeLeft);
        return pricing.Danger ? pricing.Now * game.Param(id) / 1000 * seconds / Math.Max(1, game.TimeLeft) : 0;
    }

    /// <summary>The factor on all production now: 1 while no storm runs.</summary>
    public static double Multiplier(GameManager game, int id) => game.KindState(id) is [> 0, ..] ? 1 + game.Param(id) / 1000 : 1;

    /// <summary>The seconds the storm has left; 0 while none runs.</summary>
    public static double Remaining(GameManager game, int id) => game.KindState(id) is [var remaining, ..] ? remaining : 0;
}
