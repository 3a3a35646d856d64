/*
 * Puts the hooks of a technology kind through a real run, using a kind written here and added to
 * the shipped table behind its last id. A purchase fills the kind's state: slot 0 with the seconds
 * left, slot 1 with a mark that a notice is due. While slot 0 is above zero the rate doubles and
 * the price halves; the step after production counts it down, and the flush at the end of a
 * purchase clears slot 1. The tests check the statistics, the notice and the saved form of that
 * state.
 */
using System.Text;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>The hooks of a technology kind that the frame, the statistics, the prices and a purchase's notice ask.</summary>
public sealed class KindHookTests
{
    private static readonly int Added = ShippedIds.PastLast;

    // Overtime: a copy gained starts p1 seconds in which production doubles and prices halve, counted down after the
    // frame's production; the purchase's notice says it started.
    private sealed class Overtime : TechnologyKind
    {
        /// <summary>
        /// An entry's place in this list is its index in state, so the order must match the hooks
        /// below. The first entry's upper bound depends on ownership: 0 without a copy, p1 with
        /// one.
        /// </summary>
        public override IReadOnlyList<KindEntry> Entries { get; } =
        [
            new("overtimeRemaining", 0, static (g, id, counts) => (0, KindEntry.Owns(counts, id) ? Seconds(g, id) : 0), KindValue.Seconds, Timer: "overtime"),
            new("overtimeAnnounced", 0, static (_, _, _) => (0, 1), KindValue.Flag),
        ];

        public override void Purchased(GameManager game, int id, double[] state, double spent)
        {
            state[0] = Seconds(game, id);
            state[1] = 1;
        }

        public override void StepAfterProduction(GameManager game, int id, double[] state, float dt)
        {
            // Leaving early keeps a finished countdown from asking for a recompute on every later
            // frame.
            if (state[0] <= 0)
                return;
            state[0] = Math.Max(0, (float)state[0] - dt);
            // Max stops the countdown at exactly 0, so this holds on the one frame that ends it,
            // and the statistics drop the doubling then.
            if (state[0] == 0)
                game.Recompute();
        }

        public override double BaseFactor(GameManager game, int id, ReadOnlySpan<double> state) => state[0] > 0 ? 2 : 1;

        public override double CostDiscount(GameManager game, int id, ReadOnlySpan<double> state) => state[0] > 0 ? 0.5 : 0;

        public override void FlushNotice(GameManager game, int id, double[] state, StringBuilder? notice)
        {
            if (state[1] == 0)
                return;
            state[1] = 0;
            // A null notice still has its mark cleared above, so the line does not turn up in a
            // later purchase.
            notice?.Append(notice.Length > 0 ? "\n" : "").Append("加班开始");
        }

        private static double Seconds(GameManager game, int id) => game.Glossary?.Get(id)?.param1 ?? 0;
    }

    /// <summary>
    /// The long demand interval keeps quota checks out of the ten seconds the tests step through.
    /// </summary>
    private static SimRun OvertimeRun() => SimBuilder.New()
        .Technologies(TechnologyTable.Shipped.With(new Technology { Weight = 1f, Kind = new Overtime() }))
        .Param("demand_interval", 1000).Param("start_rate", 4).Tech(Added, p1: 10, cost: 100).Owning(Added).Build();

    [Fact]
    public void A_kinds_base_factor_and_discount_hold_while_it_runs_and_its_step_after_production_ends_them()
    {
        var run = OvertimeRun();
        var game = run.Game;
        // Captured before stepping, because the full price to compare with can only be read once
        // the discount has ended.
        var whileRunning = (game.Rate, game.NextCost(Added), game.CostDiscount);
        Assert.Contains(new KeyValuePair<string, float>("overtime", 10), game.Timers());

        run.Step(4);
        Assert.Equal(6, game.KindState(Added)[0]);
        var before = game.Tokens;
        run.Step(6);

        // The last frame still produced at the doubled rate: the countdown follows production.
        Assert.Equal(8 * 6, game.Tokens - before);
        Assert.Equal(0, game.KindState(Added)[0]);
        var full = game.NextCost(Added);
        Assert.Equal((8, Math.Ceiling(full * 0.5), 0.5), whileRunning);
        Assert.Equal((4, 0), (game.Rate, game.CostDiscount));
    }

    [Fact]
    public void A_kinds_line_of_a_purchases_notice_is_written_at_the_end_of_the_purchase_and_its_queue_emptied()
    {
        var run = OvertimeRun();
        var game = run.Game;
        while (game.Tokens < game.NextCost(Added))
            game.Click();

        Assert.True(game.TryBuy(Added));
        Assert.Equal(["加班开始"], run.Notices);
        Assert.Equal(0, game.KindState(Added)[1]);
    }

    [Theory]
    [InlineData("\"overtimeAnnounced\":false", "\"overtimeAnnounced\":1", "overtimeAnnounced 1 is not true or false")]
    [InlineData("\"overtimeRemaining\":10", "\"overtimeRemaining\":11", "overtimeRemaining 11 is outside 0 to 10")]
    public void A_kinds_flag_and_timer_are_saved_as_their_types_and_held_to_them_when_read(string saved, string edited, string problem)
    {
        var game = OvertimeRun().Game;
        var text = Encoding.UTF8.GetString(game.SaveRun());
        Assert.Contains(saved, text);

        var twin = OvertimeRun().Game;
        // The unedited text must load first, which pins the refusal below on the edit alone.
        Assert.True(twin.TryLoadRun(Encoding.UTF8.GetBytes(text), out var none), none);
        Assert.False(twin.TryLoadRun(Encoding.UTF8.GetBytes(text.Replace(saved, edited, StringComparison.Ordinal)), out var refused));
        Assert.Equal(problem, refused);
    }
}
