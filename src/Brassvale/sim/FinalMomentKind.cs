using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// The final moment: in the last p2 seconds of every demand interval, clicks and automatic production are multiplied
/// by 1 + p1 ‰ a copy. It keeps nothing of its own; the interval's clock is the run's.
/// </summary>
public sealed class FinalMomentKind(int own, uint color) : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } = [];

    public override double ClickFactor(GameManager game, int id, ReadOnlySpan<double> state) => Multiplier(game, id);

    public override double RateFactor(GameManager game, int id, ReadOnlySpan<double> state) => Multiplier(game, id);

    /// <summary>Outside the final moment the multiplier reads 1.</summary>
    public override StatusLine Status => static (g, id, w) =>
    {
        var remaining = Remaining(g, id);
        if (remaining > 0)
            w.Num(g.Param2(id)).Num(Multiplier(g, id)).Seconds(remaining).Fill(TextKeys.EffectFinalMomentRunning);
        else
            w.Num(g.Param2(id)).Num(Multiplier(g, id)).Fill(TextKeys.EffectFinalMomentIdle);
    };

    public override BuffLine Buff => field ??= new(color, g => Remaining(g, own));

    public override IReadOnlyList<StatsRow> Stats => field ??= [new(8, TextKeys.StatsFinalMoment, g => "×" + StatsRow.Number(Multiplier(g, own)))];

    /// <summary>The factor now: 1 outside the final moment.</summary>
    public static double Multiplier(GameManager game, int id) =>
        IsOn(game, id) ? Finite.Sum(1, Finite.Product(game.Param(id) / 1000, game.CountOf(id))) : 1;

    /// <summary>The seconds the final moment has left; 0 outside it.</summary>
    public static double Remaining(GameManager game, int id) => IsOn(game, id) ? Math.Max(0, game.TimeLeft) : 0;

    private static bool IsOn(GameManager game, int id)
    {
        if (game.CountOf(id) <= 0)
            return false;
        var window = game.Param2(id);
        return window > 0 && game.TimeLeft <= window;
    }
}
