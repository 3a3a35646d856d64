/*
 * Checks what a purchase costs, when it is refused and what a batch does. A price grows with the
 * copies owned, is rounded up to whole tokens, then discounted and rounded up again. TryBuy
 * reports success and TryBuyMany the number bought; a refusal must leave tokens, counts, events
 * and notices alone. Copies picked through Owning are free but raise the price of the next one.
 */
namespace Brassvale.Tests.Sim;

public class PurchaseTests
{
    [Fact]
    public void Prices_grow_per_copy_and_round_up_to_whole_tokens()
    {
        var run = SimBuilder.New().Param("cost_growth", 1.15).Param("click_yield", 1000).Tech(2, cost: 100).Owning(2).Build();
        var game = run.Game;
        game.Click();

        // One copy is owned, so the next costs 100 × 1.15 = 115 and the one after 100 × 1.3225,
        // rounded up to 133. Both prices are read before buying, which would move them on.
        var second = game.NextCost(2);
        var batch = game.BatchCost(2, 2);
        game.TryBuy(2);

        Assert.Equal(115, second);
        Assert.Equal(115 + 133, batch);
        Assert.Equal(133, game.NextCost(2));
        Assert.Equal(885, game.Tokens);
    }

    /// <summary>
    /// One copy is owned and the price doubles by default, so a base of 100 costs 200. A tax of 200
    /// per mille takes a fifth off, which gives 160.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]        // a discounted price never drops below one token
    [InlineData(100, 0, 200)]
    [InlineData(100, 1, 160)]
    public void The_capacity_tax_discounts_every_price_to_a_whole_token(double costBase, int taxCopies, double nextCost)
    {
        var builder = SimBuilder.New().Tech(5, cost: costBase).Tech(15, p1: 200, p3: 100).Owning(5);
        if (taxCopies > 0)
        {
            builder.Owning(15);
        }

        var game = builder.Build().Game;

        Assert.Equal(nextCost, game.NextCost(5));
    }

    [Fact]
    public void A_batch_price_is_the_sum_of_single_discounted_prices()
    {
        var game = SimBuilder.New().Param("cost_growth", 1.15).Tech(2, cost: 15).Tech(15, p1: 333, p3: 100)
            .Owning(2).Owning(15).Build().Game;

        var expected = 0.0;
        foreach (var copy in new[] { 2, 3, 4, 5 })
        {
            // Each copy is rounded before and after the discount, so rounding the sum once would
            // give less. Copy 2 is 17.25, then 18, then 12.006, then 13; the four together cost 13
            // + 14 + 16 + 19 = 62.
            expected += Math.Max(1, Math.Ceiling(Math.Ceiling(15 * Math.Pow(1.15, copy - 1)) * (1 - 0.333)));
        }

        Assert.Equal(expected, game.BatchCost(2, 4));
        Assert.Equal(0, game.BatchCost(2, 0));
        // Technology 9 is not part of this run, so its batch has no price instead of raising an
        // error.
        Assert.Equal(0, game.BatchCost(9, 3));
    }

    [Fact]
    public void A_stock_equal_to_the_price_buys_and_leaves_nothing()
    {
        var run = SimBuilder.New().Param("click_yield", 200).Tech(2, cost: 100).Owning(2).Build();
        run.Game.Click();

        Assert.True(run.Game.TryBuy(2));
        Assert.Equal(0, run.Game.Tokens);
        Assert.Equal(2, run.Game.CountOf(2));
    }

    public static TheoryData<string, int> Refusals => new()
    {
        { "not unlocked", 5 },
        { "slot 0", 0 },
        { "past the last id", ShippedIds.PastLast },
        { "choice open", 2 },
        { "menu", 2 },
        { "bankrupt", 2 },
        { "too poor", 6 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_changes_nothing(string state, int id)
    {
        // The state decides which obstacle is built in: a quota out of reach for bankruptcy, a
        // time gate at one second for the open choice. In the other rows both stay out of the way.
        // Technology 2 is free, so a refusal there cannot come from the price.
        var run = SimBuilder.New().Param("demand_interval", 1).Param("click_yield", 50)
            .Demand(state == "bankrupt" ? 1e9 : 0).Triggers("time", state == "choice open" ? 1 : 1e9)
            .Tech(2).Tech(5).Tech(6, cost: 100).Owning(2).Owning(6).Build();
        var game = run.Game;
        game.Click();
        if (state is "choice open" or "bankrupt")
        {
            run.Step(1);
        }

        if (state == "menu")
        {
            game.SetUiPaused(true);
        }

        // The click has logged an event of its own, which has to go before the logs can show that
        // the refusal added nothing.
        run.ClearLogs();

        Assert.False(game.TryBuy(id));
        Assert.Equal(0, game.TryBuyMany(id, 5));
        Assert.Equal(50, game.Tokens);
        Assert.Equal(id is 2 or 6 ? 1 : 0, game.CountOf(id));
        Assert.Empty(run.Events);
        Assert.Empty(run.Notices);
    }

    [Fact]
    public void A_batch_buys_what_the_stock_allows_and_announces_once()
    {
        var run = SimBuilder.New().Param("click_yield", 1400).Tech(2, cost: 100).Tech(18, cost: 100)
            .Owning(2).Owning(18).Build();
        run.Game.Click();
        run.Random.Integers(0, 0, 0);

        var bought = run.Game.TryBuyMany(18, 10);

        // A fourth copy would cost 1600, so the batch stops early and reports 3 of the 10 asked
        // for.
        Assert.Equal(3, bought);           // 200 + 400 + 800 of 1400
        Assert.Equal(0, run.Game.Tokens);
        Assert.Equal(4, run.Game.CountOf(18));
        Assert.Equal(5, run.Game.CountOf(2)); // the pick, the wheel win of picking 18, three more wins
        Assert.Equal(["幸运轮盘：随机获得 「T2」×3"], run.Notices);
    }

    [Fact]
    public void A_batch_of_none_buys_nothing()
    {
        var run = SimBuilder.New().Tech(2).Owning(2).Build();

        Assert.Equal(0, run.Game.TryBuyMany(2, 0));
        // A negative number is treated like zero and not refused with an exception.
        Assert.Equal(0, run.Game.TryBuyMany(2, -3));
        Assert.Equal(1, run.Game.CountOf(2));
    }

    [Fact]
    public void A_purchase_is_reflected_in_the_statistics_at_once()
    {
        var game = SimBuilder.New().Param("start_rate", 1).Tech(1, p1: 4).Tech(2, p1: 3).Owning(1).Owning(2).Build().Game;

        game.TryBuy(1);
        game.TryBuy(2);

        // Two copies of 4 on a start rate of 1 make 9; two copies of 3 on the base click of 10
        // make 16.
        Assert.Equal(9, game.Rate);
        Assert.Equal(16, game.ClickDisplayValue);
        Assert.Equal(8, game.AutoPerSecond);
    }
}
