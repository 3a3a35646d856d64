using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Schrödinger: a multiplier of clicks or of automatic production, drawn between p1 and p2 + p4 a further copy every
/// p3 seconds (at least 0.1), and drawn anew on the frame after a copy is gained. It keeps the multiplier and the
/// seconds to the next draw, which a run saves under the names given.
/// </summary>
public sealed class SchrodingerKind(int own, bool clicks, string multiplierKey, string timerKey, uint color) : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } =
    [
        new(multiplierKey, 1, static (_, _, _) => (-double.MaxValue, double.MaxValue)),
        // A full period of p3 seconds from each new draw; a timer of a technology never owned never ran.
        new(timerKey, 0, static (g, id, counts) => (0, KindEntry.Owns(counts, id) ? Finite.Seconds(Math.Max(0.1, g.Param3(id))) : 0), KindValue.Seconds,
            Timer: clicks ? "schroClick" : "schroAuto"),
    ];

    public override void Step(GameManager game, int id, double[] state, float dt)
    {
        var n = game.CountOf(id);
        if (n < 1)
        {
            state[0] = 1;
            state[1] = 0;
            return;
        }

        // The timer counts in single precision, as every timer of the run does.
        var timer = (float)state[1];
        timer -= dt;
        if (timer > 0)
        {
            state[1] = timer;
            return;
        }

        // A full period from now: the frame's overshoot is not carried over.
        state[1] = Finite.Seconds(Math.Max(0.1, game.Param3(id)));
        var low = game.Param(id);
        var high = Finite.Sum(game.Param2(id), Finite.Product(game.Param4(id), n - 1));
        if (high < low)
            high = low;
        var r = game.Draw();
        state[0] = Finite.Sum(low, Finite.Product(Finite.Sum(high, -low), r));
    }

    /// <summary>The multiplier is drawn anew on the next stepped frame.</summary>
    public override void Purchased(GameManager game, int id, double[] state, double spent) => state[1] = 0;

    public override double ClickFactor(GameManager game, int id, ReadOnlySpan<double> state) => clicks ? state[0] : 1;

    public override double RateFactor(GameManager game, int id, ReadOnlySpan<double> state) => clicks ? 1 : state[0];

    public override StatusLine Status => clicks
        ? static (g, id, w) => w.Num(Multiplier(g, id)).Seconds(Remaining(g, id)).Fill(TextKeys.EffectSchroClick)
        : static (g, id, w) => w.Num(Multiplier(g, id)).Seconds(Remaining(g, id)).Fill(TextKeys.EffectSchroAuto);

    public override BuffLine Buff => field ??= new(color, g => Remaining(g, own));

    public override IReadOnlyList<StatsRow> Stats => field ??=
        [new(clicks ? 10 : 9, clicks ? TextKeys.StatsSchroClick : TextKeys.StatsSchroAuto,
            g => TextKeys.StatsSchroValue.Format(StatsRow.Number(Multiplier(g, own)), StatsRow.Seconds(Remaining(g, own))))];

    /// <summary>The multiplier now; 1 while no copy is owned.</summary>
    public static double Multiplier(GameManager game, int id) => game.CountOf(id) > 0 ? game.KindState(id)[0] : 1;

    /// <summary>The seconds to the next draw; 0 while no copy is owned.</summary>
    public static double Remaining(GameManager game, int id) => game.CountOf(id) > 0 ? Math.Max(0, game.KindState(id)[1]) : 0;
}
