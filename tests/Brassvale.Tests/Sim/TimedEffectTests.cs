/*
 * Exercises the technologies whose effects run on a timer or scale production and quota. Each test
 * builds a game with SimBuilder, moves time with Step, and compares multipliers, remaining
 * seconds, click value and rate with hand-worked numbers. The click value is 10 before effects
 * unless click_yield is set, and strengths such as p1: 500 are in thousandths, so 500 adds 0.5.
 */
namespace Brassvale.Tests.Sim;

public class TimedEffectTests
{
    [Fact]
    public void A_data_storm_extends_with_each_purchase_and_its_end_drops_production_in_the_same_frame()
    {
        // The demand interval of 1000 seconds keeps a demand check out of the 60 seconds stepped
        // below.
        var run = SimBuilder.New().Param("demand_interval", 1000).Param("start_rate", 2)
            .Tech(14, p1: 500, p2: 30).Owning(14).Build();
        var game = run.Game;
        Assert.Equal(30, game.StormRemaining);
        Assert.Equal(1.5, game.StormMultiplier);
        Assert.Equal(15, game.ClickDisplayValue);

        run.Step(10);
        // After 10 of 30 seconds, 20 remain; the purchase adds another 30, giving 50. Stepping 49
        // leaves one second, and the last step reaches zero exactly.
        game.TryBuy(14);
        var extended = game.StormRemaining;
        run.Step(49);
        var clickNearEnd = game.ClickDisplayValue;
        run.Step(1);

        Assert.Equal(50, extended);
        Assert.Equal(15, clickNearEnd);
        Assert.Equal(0, game.StormRemaining);
        Assert.Equal(1, game.StormMultiplier);
        Assert.Equal(10, game.ClickDisplayValue);
        Assert.Equal(2, game.Rate);
    }

    [Fact]
    public void A_capacity_tax_discounts_prices_and_cuts_production_until_it_runs_out()
    {
        // Technology 2 costs 100 and one copy is owned, so the default growth of 2 makes the next
        // one 200. The 20% discount brings that to 160, while the 30% cut takes clicks from 10 to
        // 7 and the rate from 100 to 70.
        var run = SimBuilder.New().Param("demand_interval", 1000).Param("start_rate", 100)
            .Tech(2, cost: 100).Tech(15, p1: 200, p2: 300, p3: 20).Owning(2).Owning(15).Build();
        var game = run.Game;

        var whileTaxed = (game.NextCost(2), game.ClickDisplayValue, game.Rate, game.CostDiscount);
        run.Step(20);

        Assert.Equal((160, 7, 70, 0.2), whileTaxed);
        Assert.Equal(0, game.TaxRemaining);
        Assert.Equal((200, 10, 100, 0), (game.NextCost(2), game.ClickDisplayValue, game.Rate, game.CostDiscount));
    }

    [Fact]
    public void A_tax_cut_of_the_whole_production_stops_it()
    {
        // A p2 of 1500 asks for a 150% cut; the factor stops at 0 instead of reaching -0.5, so
        // production cannot turn negative.
        var run = SimBuilder.New().Param("start_rate", 100).Tech(15, p2: 1500, p3: 20).Owning(15).Build();

        Assert.Equal(0, run.Game.ProductionFactor);
        Assert.Equal(0, run.Game.ClickDisplayValue);
        Assert.Equal(0, run.Game.Rate);
    }

    [Theory]
    [InlineData(49f, 1, 0)]
    [InlineData(50f, 1.3, 10)]     // exactly the window
    [InlineData(55f, 1.3, 5)]
    public void The_final_moment_multiplies_production_in_the_last_seconds_of_each_interval(float elapsed, double mult, double remaining)
    {
        // Three copies at 0.1 each give 1.3. The rows fit a 60-second interval: at 49 seconds 11
        // remain, just outside the 10-second window.
        var run = SimBuilder.New().Param("start_rate", 10).Tech(19, p1: 100, p2: 10).Owning(19, 3).Build();

        run.Step(elapsed);

        Assert.Equal(mult, run.Game.FinalMomentMultiplier, 9);
        Assert.Equal(remaining, run.Game.FinalMomentRemaining, 5);
        Assert.Equal(10 * mult, run.Game.ClickDisplayValue, 9);
        Assert.Equal(10 * mult, run.Game.Rate, 9);
    }

    [Fact]
    public void A_schrodinger_multiplier_is_drawn_on_the_first_stepped_frame_and_redrawn_each_period()
    {
        var run = SimBuilder.New().Param("start_rate", 10).Tech(20, p1: 0.5, p2: 2, p3: 5, p4: 0.5).Owning(20, 3).Build();
        var game = run.Game;
        var beforeFirstFrame = game.SchroAutoMultiplier;
        // The draws are queued after Build, because Build clears the random script before
        // returning.
        run.Random.Values(0.4f, 1f);

        run.Step(0.5f);
        var firstMult = game.SchroAutoMultiplier;
        var firstRate = game.Rate;
        var firstRemaining = game.SchroAutoRemaining;
        // The first frame's 0.5 seconds are not taken from the new period, so 5 remain. Four more
        // leave 1 without a draw, and the next second ends the period and draws 1, the top of the
        // range: 3.
        run.Step(4f);
        var drawsWithinPeriod = run.Random.ValueDraws;
        run.Step(1f);

        Assert.Equal(1, beforeFirstFrame);
        Assert.Equal(1.5, firstMult, 6);             // uniform in [0.5, 2 + 0.5 × 2]
        Assert.Equal(15, firstRate, 5);
        Assert.Equal(5, firstRemaining);
        Assert.Equal(1, drawsWithinPeriod);
        Assert.Equal(3, game.SchroAutoMultiplier);
        Assert.Equal(5, game.SchroAutoRemaining);     // a full period, the overshoot dropped
    }

    [Theory]
    [InlineData(2, 1, 0, 0.9f, 2, 0.1)]   // a top below the bottom pins the multiplier; no period is at least 0.1 s
    [InlineData(0, 0, 3, 0.7f, 0, 3)]     // bounds of zero draw a multiplier of zero
    public void A_schrodinger_click_multiplier_respects_its_bounds(double low, double high, double period, float draw, double mult, double remaining)
    {
        var run = SimBuilder.New().Tech(21, p1: low, p2: high, p3: period).Owning(21).Build();
        run.Random.Values(draw);

        run.Step(0.01f);

        Assert.Equal(mult, run.Game.SchroClickMultiplier, 9);
        Assert.Equal(remaining, run.Game.SchroClickRemaining, 6);
        Assert.Equal(10 * mult, run.Game.ClickDisplayValue, 9);
    }

    [Theory]
    [InlineData(1, 1.3, 1.5)]
    [InlineData(2, 1.4, 1.7)]
    public void Leverage_raises_production_and_the_quota_together(int copies, double production, double quota)
    {
        // The first copy counts p1 and p2, each further copy adds p3 and p4: two copies give 300 +
        // 100 = 400, or 1.4, and 500 + 200 = 700, or 1.7.
        var game = SimBuilder.New().Demand(100).Param("start_rate", 10)
            .Tech(22, p1: 300, p2: 500, p3: 100, p4: 200).Owning(22, copies).Build().Game;

        Assert.Equal(production, game.LeverageGlobalMultiplier, 12);
        Assert.Equal(quota, game.LeverageQuotaMultiplier, 12);
        Assert.Equal(10 * production, game.ClickDisplayValue, 9);
        Assert.Equal(10 * production, game.Rate, 9);
        Assert.Equal(100 * quota, game.Quota, 9);
    }

    [Fact]
    public void A_leveraged_quota_decides_the_demand_check()
    {
        // With p1 left at zero the click still yields 140, which would meet the plain quota of
        // 100, so only the leverage can cause the bankruptcy.
        var run = SimBuilder.New().Param("demand_interval", 1).Param("dda_enabled", 0).Param("click_yield", 140)
            .Demand(100).Tech(22, p2: 500).Owning(22).Build();
        run.Game.Click();

        run.Step(1);

        Assert.True(run.Game.IsBankrupt);   // 140 produced against 100 × 1.5
    }
}
