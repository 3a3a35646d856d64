/*
 * Drives the simulation into arithmetic that would overflow and checks that its numbers and texts
 * stay finite. A scenario label selects a branch of Play, which builds a game, performs the
 * clicks, steps or purchases that reach the critical sum or product, and returns the run with the
 * technology to price. One shared set of assertions then reads the stock, totals, prices, reported
 * gains and texts. A new scenario needs the same label in the theory data and in the switch.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>
/// Tables with finite but huge values: sums and products past the largest double stop there instead of turning
/// the stock, the totals or a rate into Infinity (or NaN, once an infinity meets a zero).
/// </summary>
public class FiniteEconomyTests
{
    /// <summary>
    /// Finite by itself, but the largest double is about 1.8e308, so merely doubling this value
    /// already overflows.
    /// </summary>
    private const double Huge = 1e308;

    [Theory]
    [InlineData("two presses at a huge click yield")]
    [InlineData("presses at a huge click multiplier under a full capacity tax")]
    [InlineData("auto production at a huge start rate")]
    [InlineData("a huge burst of auto clicks")]
    [InlineData("the price of a huge technology's next copy")]
    [InlineData("a free technology bought past the largest price")]
    [InlineData("a token gamble with a huge stake")]
    [InlineData("an all-in refund of a huge price")]
    [InlineData("the next quota at a huge dynamic-demand multiplier")]
    [InlineData("a huge leverage on the quota")]
    [InlineData("huge copy chance")]
    public void The_economy_stays_finite(string scenario)
    {
        var (run, id) = Play(scenario);
        var game = run.Game;

        AssertFinite(game.Tokens, nameof(game.Tokens));
        AssertFinite(game.ProducedTotal, nameof(game.ProducedTotal));
        AssertFinite(game.IntervalProduced, nameof(game.IntervalProduced));
        AssertFinite(game.ClickDisplayValue, nameof(game.ClickDisplayValue));
        AssertFinite(game.Rate, nameof(game.Rate));
        AssertFinite(game.Quota, nameof(game.Quota));
        AssertFinite(game.NextCost(id), nameof(game.NextCost));
        AssertFinite(game.BatchCost(id, 10), nameof(game.BatchCost));
        AssertFinite(game.NextRateUnlockRemaining, nameof(game.NextRateUnlockRemaining));
        // The count is an integer, so an overflow would show as a negative number and not as
        // Infinity.
        Assert.True(game.CountOf(id) >= 0, $"count of {id} wrapped to {game.CountOf(id)}");
        // Gains are checked separately from the totals, because a capped total could hide an
        // infinite amount that listeners had already been given. Scenarios that report no gain
        // pass this step with empty lists.
        Assert.All(run.Produced(TokenSource.Click).Concat(run.Produced(TokenSource.Auto)).Concat(run.Produced(TokenSource.AutoClick)),
            gain => AssertFinite(gain, "a reported gain"));
        // Ids start at 1, hence the inclusive bound. The symbol ∞ is searched for as well, since
        // culture-dependent formatting can write it in place of the word.
        for (var tech = 1; tech <= game.Technologies.Count; tech++)
        {
            foreach (var text in new[] { game.CurrentEffectText(tech), game.EntryDesc(tech) })
            {
                Assert.DoesNotContain("Infinity", text, StringComparison.Ordinal);
                Assert.DoesNotContain("NaN", text, StringComparison.Ordinal);
                Assert.DoesNotContain("∞", text, StringComparison.Ordinal);
            }
        }
    }

    // Each scenario, played up to the point where the unguarded arithmetic would overflow; the id is the one to price.
    private static (SimRun Run, int Id) Play(string scenario)
    {
        switch (scenario)
        {
            case "two presses at a huge click yield":
            {
                // 1e308 + 1e308 is past the largest double, so the second press is the critical
                // one. The interval of 1000 seconds keeps the quota check out of the way.
                var run = SimBuilder.New().Param("click_yield", Huge).Param("demand_interval", 1000).Tech(1).Build();
                run.Clicks(2);
                return (run, 1);
            }
            case "presses at a huge click multiplier under a full capacity tax":
            {
                // Infinity × 0 is NaN: a stock of NaN can never be compared, spent or shown.
                var run = SimBuilder.New().Param("click_yield", Huge).Param("demand_interval", 1000)
                    .Tech(4, p1: Huge).Tech(9, p1: Huge).Tech(15, p2: 1000, p3: 30).Owning(4).Owning(9).Owning(15).Build();
                // No frame is stepped, so the 30-second effect of 15 is still running and its p2
                // of 1000 per mille takes away the whole yield, while 4 and 9 each multiply by
                // about 1e305.
                run.Clicks(2);
                return (run, 4);
            }
            case "auto production at a huge start rate":
            {
                // p1 of 1000 per mille doubles the start rate, so the rate itself would overflow
                // before any production is added up.
                var run = SimBuilder.New().Param("start_rate", Huge).Param("demand_interval", 1000).Tech(3, p1: 1000).Owning(3).Build();
                run.Step(1).Step(1).Step(0.5f);
                return (run, 3);
            }
            case "a huge burst of auto clicks":
            {
                // One hundred copies make each burst worth 100 clicks of 1e308, so the product
                // overflows inside a single burst.
                var run = SimBuilder.New().Param("click_yield", Huge).Param("demand_interval", 1000).Tech(7, p1: 0.5).Owning(7, 100).Build();
                run.Step(1);
                return (run, 7);
            }
            case "the price of a huge technology's next copy":
            {
                // One copy is already owned, so the price to compute is the huge base cost times
                // the growth factor.
                var run = SimBuilder.New().Param("click_yield", Huge).Param("demand_interval", 1000).Tech(2, cost: Huge).Owning(2).Build();
                run.Clicks(3);
                run.Game.TryBuy(2);
                return (run, 2);
            }
            case "a free technology bought past the largest price":
            {
                // 0 × 2^1100 is 0 × Infinity: a NaN price passes "can afford" and leaves a NaN stock.
                var run = SimBuilder.New().Param("demand_interval", 1000).Tech(1).Owning(1, 1030).Build();
                // The base cost is 0 and 1030 copies push the growth past 2^1024, where a double
                // overflows. The batch purchase then sums ten such prices.
                run.Clicks(1);
                run.Game.TryBuyMany(1, 10);
                return (run, 1);
            }
            case "a token gamble with a huge stake":
            {
                var run = SimBuilder.New().Param("click_yield", 10).Param("demand_interval", 1000).Tech(26, p1: Huge, p2: Huge).Owning(26).Build();
                run.Clicks(1);
                // One draw is queued for each of the two purchases. p1 alone makes the stake 1e305
                // times the stock, and the second purchase applies it to whatever the first one
                // left.
                run.Random.Values(0.1f, 0.1f);
                run.Game.TryBuy(26);
                run.Game.TryBuy(26);
                return (run, 26);
            }
            case "an all-in refund of a huge price":
            {
                var run = SimBuilder.New().Param("click_yield", Huge).Param("demand_interval", 1000).Param("cost_growth", 1.0000001)
                    .Tech(25, cost: Huge).Owning(25).Build();
                // Two presses cap the stock near 1.8e308, enough for a price that the tiny growth
                // keeps at about 1e308. Paying leaves about 0.8e308, and the refund of 1.2e308
                // would lift that to 2e308.
                run.Clicks(2);
                run.Random.Integers(4);   // refund 120 %
                run.Game.TryBuy(25);
                return (run, 25);
            }
            case "the next quota at a huge dynamic-demand multiplier":
            {
                // The first quota of 0 lets the check pass, so the next one is derived from the 10
                // tokens just produced: 10 × 1e308.
                var run = SimBuilder.New().Param("demand_interval", 1).Demand(0).DynDemand(Huge).Tech(1).Build();
                run.Clicks(1);
                run.Step(1);
                return (run, 1);
            }
            case "a huge leverage on the quota":
            {
                // Nothing has to be played: the quota read right after the build already carries
                // the demand multiplier of the three copies.
                var run = SimBuilder.New().Param("demand_interval", 1000).Demand(Huge).Tech(22, p2: Huge, p4: Huge).Owning(22, 3).Build();
                return (run, 22);
            }
            case "huge copy chance":
            {
                // Each full 100% of copy chance guarantees one more copy, so this chance asks for
                // about 1e305 copies, far beyond the range of an integer.
                var run = SimBuilder.New().Param("demand_interval", 1000).Tech(17, p1: Huge).Owning(17).Build();
                run.Game.TryBuy(17);
                return (run, 17);
            }
            default:
                // Makes a label without a matching branch fail the test instead of passing
                // unplayed.
                throw new ArgumentException(scenario);
        }
    }

    /// <summary>
    /// IsFinite rejects NaN as well as both infinities, and the name in the message tells which
    /// value broke.
    /// </summary>
    private static void AssertFinite(double value, string what) =>
        Assert.True(double.IsFinite(value), $"{what} is {value}");
}
