using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Auto-crit: once a second of play, a draw decides whether automatic production crits for the next second, by the
/// auto-crit chance; a chance above 1 cannot crit more often, so its surplus joins the multiplier. The crit is a factor
/// of the frame's production only, not of the rate shown. It keeps the time towards the next draw, whether the second
/// crits and the surplus, which a run saves as "autoCritTimer", "autoCritActive" and "autoCritOverflow".
/// </summary>
public sealed class AutoCritKind : TechnologyKind
{
    private const int Collected = 0;
    private const int Crits = 1;
    private const int Surplus = 2;

    public override IReadOnlyList<KindEntry> Entries { get; } =
    [
        new("autoCritTimer", 0, static (_, _, _) => (0, 1), KindValue.Seconds, Timer: "autoCrit"),
        new("autoCritActive", 0, static (_, _, _) => (0, 1), KindValue.Flag),
        new("autoCritOverflow", 0, static (_, _, _) => (0, double.MaxValue)),
    ];

    /// <summary>Drawn after every kind's step, so the draw follows theirs.</summary>
    public override double FrameRateFactor(GameManager game, int id, double[] state, float dt)
    {
        var stats = game.Production;
        var chance = stats.AutoCritChance;
        if (chance <= 0)
        {
            state[Collected] = 0;
            state[Crits] = 0;
            state[Surplus] = 0;
            return 1;
        }

        // The time is collected in single precision, as every timer of the run is.
        var timer = (float)state[Collected];
        timer += dt;
        while (timer >= 1f)
        {
            timer -= 1f;
            var crits = Math.Min(1, chance) > game.Draw();
            state[Crits] = crits ? 1 : 0;
            state[Surplus] = crits ? Math.Max(0, chance - 1) : 0;
        }
        state[Collected] = timer;
        return state[Crits] != 0 ? Finite.Sum(stats.AutoCritMult, state[Surplus]) : 1;
    }

    public override StatusLine Status => static (g, id, w) => w.Pct2(g.AutoCritChance * 100).Fill(TextKeys.EffectAutoCritChance);

    public override IReadOnlyList<StatsRow> Stats => field ??= [new(3, TextKeys.StatsAutoCritChance, g => StatsRow.Number(g.AutoCritChance * 100) + "%")];
}
