using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Auto-click: after the frame's production, every burst due clicks as many times as the auto-clickers give (each
/// click rolled for its crit), booked as one gain. A long frame is caught up burst by burst, but never more than
/// <see cref="MaxBurstsPerFrame"/> of them: the rest stays as timer debt. It keeps the seconds to the next burst,
/// which a run saves as "autoClickTimer".
/// </summary>
public sealed class AutoClickKind : TechnologyKind
{
    /// <summary>Most bursts caught up in one frame.</summary>
    public const int MaxBurstsPerFrame = 30;

    public override IReadOnlyList<KindEntry> Entries { get; } =
        [new("autoClickTimer", 0, static (g, _, counts) => (-float.MaxValue, Longest(g, counts)), KindValue.Seconds, Timer: "autoClick")];

    /// <summary>After the frame's production, so the clicks' crit rolls follow its draws.</summary>
    public override void StepAfterProduction(GameManager game, int id, double[] state, float dt)
    {
        if (game.Production.AutoClicksPerBurst <= 0)
            return;
        var timer = (float)state[0];
        timer -= dt;
        state[0] = timer;
        if (timer <= 0)
            Bursts(game, state);
    }

    /// <summary>The base interval, not the one shortened by the auto-click speed.</summary>
    public override StatusLine Status => static (g, id, w) => w.Num(g.Param(id)).Int(g.CountOf(id)).Fill(TextKeys.EffectAutoClick);

    private static void Bursts(GameManager game, double[] state)
    {
        var bursts = 0;
        do
        {
            var clicks = game.Production.AutoClicksPerBurst;
            // Nothing changes between the clicks of one burst, so each is an automated click with the value worked
            // out once; only the crit rolls differ.
            var value = game.AutoClickValue();
            var sum = 0.0;
            for (var i = 0; i < clicks; i++)
                sum = Finite.Sum(sum, game.RollCrit(value));

            game.AddTokens(sum);
            if (sum > 0)
                game.Produced(TokenSource.AutoClick, sum);

            state[0] = Finite.AddSeconds((float)state[0], game.Production.AutoClickInterval);
            bursts++;
        }
        while (bursts < MaxBurstsPerFrame && state[0] <= 0);
    }

    // The interval of the copies owned, or of the same copies before any speed-up was bought: whichever is longer.
    private static double Longest(GameManager game, ReadOnlySpan<int> counts)
    {
        if (game.Config is null)
            return float.MaxValue;
        var now = game.StatsFor(counts).AutoClickInterval;
        var unsped = counts.ToArray();
        var ids = game.Technologies.ProducerIds;
        var kinds = game.Technologies.ProducerKinds;
        for (var i = 0; i < ids.Length; i++)
        {
            if (kinds[i] == ProductionRoleKind.AutoClickSpeed && ids[i] < unsped.Length)
                unsped[ids[i]] = 0;
        }
        var before = game.StatsFor(unsped).AutoClickInterval;
        return Finite.Seconds(Math.Max(0, Math.Max(now, before)));
    }
}
