/*
 * Checks what a purchase does beyond raising a count: paying tokens, arming the auto-buyer,
 * copying, spinning the wheel, redrawing a multiplier, refunding and gambling. Each test picks its
 * technologies through Owning while the run is built, queues the random draws it needs, buys, and
 * compares tokens, counts, timers and notices. Effects of the pick have already happened by then,
 * so several expected figures include them. Draws are queued after Build so that they go to the
 * purchase under test. Parameters that stand for shares are per mille, so 1250 means 1.25.
 */
using Brassvale.Data;

namespace Brassvale.Tests.Sim;

public class PurchaseEffectTests
{
    [Fact]
    public void Tokens_on_purchase_count_as_production_without_a_floating_gain()
    {
        var run = SimBuilder.New().Param("demand_interval", 1000).Tech(13, p1: 250).Owning(13).Build();
        var game = run.Game;
        var before = (game.Tokens, game.ProducedTotal, game.IntervalProduced);

        game.TryBuy(13);

        Assert.Equal((3.0, 3.0, 3.0), before);    // the free copy of the pick pays too: ⌈10 × 0.25⌉
        // The purchase pays another 3 and costs nothing, as no price was configured. All three
        // totals move together, which is what counting as production means here.
        Assert.Equal((6.0, 6.0, 6.0), (game.Tokens, game.ProducedTotal, game.IntervalProduced));
        Assert.Empty(run.Events);
    }

    [Fact]
    public void The_auto_buyer_is_armed_once_and_a_running_timer_is_left_alone()
    {
        var run = SimBuilder.New().Tech(16, p1: 30).Owning(16).Build();
        var armed = run.Game.AutoBuyRemaining;

        // Five seconds bring the timer from 30 to 25; if the second copy armed it again it would
        // read 30 or less than 25, not 25.
        run.Step(5);
        run.Game.TryBuy(16);

        Assert.Equal(30, armed);
        Assert.Equal(25, run.Game.AutoBuyRemaining);
    }

    [Fact]
    public void The_auto_buyer_is_armed_with_at_least_a_twentieth_of_a_second()
    {
        // No p1 is given, so the floor decides the first timer. It is far below the eight seconds
        // that limit the later intervals.
        var game = SimBuilder.New().Tech(16).Owning(16).Build().Game;

        Assert.Equal(0.05, game.AutoBuyRemaining, 6);
    }

    /// <summary>
    /// 1250 per mille is one certain copy plus a 0.25 chance of another: a draw of 0.2 is below
    /// 0.25 and gives two, 0.3 gives one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f }, 2, "Ctrl+CV 复制：额外获得「T17」×2")]
    [InlineData(new[] { 0.3f }, 1, "Ctrl+CV 复制：额外获得「T17」×1")]
    public void Copy_chance_above_one_always_copies_and_the_rest_is_a_draw(float[] draws, int copies, string notice)
    {
        var run = SimBuilder.New().Tech(17, p1: 1250).Owning(17).Build();
        // Read after the build, since the picked copy may already have brought copies of its own.
        var owned = run.Game.CountOf(17);
        run.Random.Values(draws);

        run.Game.TryBuy(17);

        Assert.Equal(owned + 1 + copies, run.Game.CountOf(17));
        Assert.Equal([notice], run.Notices);
    }

    [Fact]
    public void A_batch_of_copies_is_announced_with_its_total()
    {
        var run = SimBuilder.New().Tech(17, p1: 1250).Owning(17).Build();
        // The first purchase misses the extra copy and gains 1, the second hits it and gains 2,
        // which makes the announced 3.
        run.Random.Values(0.9f, 0.1f);

        run.Game.TryBuyMany(17, 2);

        Assert.Equal(["Ctrl+CV 复制：额外获得「T17」×3"], run.Notices);
    }

    [Fact]
    public void The_lucky_wheel_can_win_itself()
    {
        var run = SimBuilder.New().Tech(18, name: "幸运轮盘").Owning(18).Build();

        run.Game.TryBuy(18);

        // A copy won from the wheel does not spin it again, otherwise the count would go past 4.
        Assert.Equal(4, run.Game.CountOf(18));   // pick + its win, purchase + its win
        Assert.Equal(["幸运轮盘：随机获得 「幸运轮盘」×1"], run.Notices);
    }

    [Fact]
    public void A_batch_of_wheel_spins_lists_each_win_once_in_id_order()
    {
        var run = SimBuilder.New().Tech(3).Tech(9).Tech(18).Owning(9).Owning(3).Owning(18).Build();
        // The draws are positions in the unlock order: 0 is T9 and comes three times, 1 is T3, 2
        // is T18. The notice sorts by id instead, so T3 stands first.
        run.Random.Integers(0, 1, 0, 2, 0);   // unlock order 9, 3, 18

        run.Game.TryBuyMany(18, 5);

        Assert.Equal(["幸运轮盘：随机获得 「T3」×1、「T9」×3、「T18」×1"], run.Notices);
    }

    [Theory]
    [InlineData(17, 1, 1)]
    [InlineData(17, 3, 1)]
    [InlineData(18, 1, 1)]
    [InlineData(18, 3, 1)]
    [InlineData(25, 1, 1)]
    [InlineData(25, 3, 3)]   // a refund is announced for each copy
    public void Every_purchase_announces_one_and_the_same_notice(int id, int copies, int noticesEach)
    {
        // The first draw each time, and all-in's price only ever rounds up to 2 tokens: every purchase announces the same text.
        var run = SimBuilder.New().Param("click_yield", 1000).Param("cost_growth", 1.0001)
            .Tech(17, p1: 1250).Tech(18).Tech(25, cost: 1).Owning(id).Build();
        var game = run.Game;
        game.Click();
        // The largest row records 21 notices, so the list never has to grow.
        run.Notices.Capacity = 32;

        void Buy()
        {
            if (copies == 1)
                game.TryBuy(id);
            else
                game.TryBuyMany(id, copies);
        }

        Buy();
        Buy();
        for (var i = 0; i < 5; i++)
            Buy();

        Assert.Equal(7 * noticesEach, run.Notices.Count);
        // Same compares references, so equal text is not enough: a repeated notice has to be the
        // very same string object.
        Assert.All(run.Notices, notice => Assert.Same(run.Notices[0], notice));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public void Buying_a_schrodinger_copy_redraws_its_multiplier_on_the_next_frame(int id)
    {
        var run = SimBuilder.New().Tech(id, p1: 1, p2: 3, p3: 10).Owning(id).Build();
        var game = run.Game;
        // The first frame draws and sets the timer to the full 10, the second takes 2 off, which
        // leaves the 8 checked below.
        run.Step(1).Step(2);
        var beforePurchase = id == 20 ? game.SchroAutoRemaining : game.SchroClickRemaining;

        game.TryBuy(id);
        var afterPurchase = id == 20 ? game.SchroAutoRemaining : game.SchroClickRemaining;
        run.Random.Values(1f);
        // The purchase left the timer at 0, so this frame draws again. It ends at 10 and not 9.5,
        // because the frame that draws takes no time off the new timer.
        run.Step(0.5f);

        Assert.Equal(8, beforePurchase);
        Assert.Equal(0, afterPurchase);
        Assert.Equal(10, id == 20 ? game.SchroAutoRemaining : game.SchroClickRemaining);
        Assert.Equal(3.0, id == 20 ? game.SchroAutoMultiplier : game.SchroClickMultiplier);   // 3 + 0 × 1 further copy
    }

    [Theory]
    [InlineData(0, 500, "孤注一掷：返还 50% → +500 token")]
    [InlineData(1, 700, "孤注一掷：返还 70% → +700 token")]
    [InlineData(2, 850, "孤注一掷：返还 85% → +850 token")]
    [InlineData(3, 1000, "孤注一掷：返还 100% → +1.00K token")]
    [InlineData(4, 1200, "孤注一掷：返还 120% → +1.20K token")]
    public void All_in_refunds_a_share_of_the_price_paid(int ratioIndex, double refund, string notice)
    {
        // The second copy costs twice the base of 500, so the whole stock of 1000 is paid and what
        // remains is the refund alone. The refund is no production: ProducedTotal stays at the
        // 1000 of the click.
        var run = SimBuilder.New().Param("click_yield", 1000).Tech(25, cost: 500).Owning(25).Build();
        run.Game.Click();
        run.Random.Integers(ratioIndex);

        run.Game.TryBuy(25);

        Assert.Equal(refund, run.Game.Tokens);
        Assert.Equal(1000, run.Game.ProducedTotal);
        Assert.Equal([notice], run.Notices);
    }

    [Theory]
    [InlineData(AmountStyle.Thousands, "孤注一掷：返还 120% → +28.80K token")]
    [InlineData(AmountStyle.TenThousands, "孤注一掷：返还 120% → +2.88万 token")]
    public void The_all_in_notice_writes_the_refund_in_the_chosen_grouping(AmountStyle style, string notice)
    {
        // The price is 24,000, twice the base, and 120 % of it is 28,800: 28.80 thousands or 2.88
        // ten-thousands.
        var run = SimBuilder.New().Param("click_yield", 24_000).Tech(25, cost: 12_000).Owning(25).Build();
        run.Game.AmountStyle = style;
        run.Game.Click();
        run.Random.Integers(4);

        run.Game.TryBuy(25);

        Assert.Equal([notice], run.Notices);
    }

    [Fact]
    public void All_in_picked_for_free_refunds_nothing_and_says_nothing()
    {
        var run = SimBuilder.New().AllTechs().Tech(25, cost: 500).Triggers("token", 10).Build();
        run.Game.Click();
        // The click reaches the token gate of 10, and a frame of no length is enough to open the
        // choice without moving any timer.
        run.Step(0);

        run.Game.SelectEntry(25);

        Assert.Equal(1, run.Game.CountOf(25));
        Assert.Equal(10, run.Game.Tokens);
        Assert.Empty(run.Notices);
    }

    /// <summary>
    /// The stake is 120 per mille of 1000 tokens, so a win adds 120 and a loss takes 120. For
    /// technology 26 a draw of exactly 0.5 already loses. A win leaves ProducedTotal alone.
    /// </summary>
    [Theory]
    [InlineData(26, 0.4f, 1120)]
    [InlineData(26, 0.5f, 880)]
    [InlineData(27, 0.1f, 1120)]
    [InlineData(27, 0.99f, 880)]
    public void A_token_gamble_wins_or_loses_its_stake_of_the_stock(int id, float draw, double tokens)
    {
        var run = SimBuilder.New().Param("click_yield", 1000).Tech(id, p1: 100, p2: 20).Owning(id).Build();
        run.Game.Click();
        run.Random.Values(draw);

        run.Game.TryBuy(id);   // second copy: 100 + 20 per mille of the stock

        Assert.Equal(tokens, run.Game.Tokens, 9);
        Assert.Equal(1000, run.Game.ProducedTotal);
        Assert.Empty(run.Notices);
    }

    [Fact]
    public void A_gamble_with_a_stake_larger_than_the_stock_empties_it()
    {
        // The stake would be 150 of a stock of 100; the loss stops at zero instead of leaving a
        // debt.
        var run = SimBuilder.New().Param("click_yield", 100).Tech(26, p1: 1500).Owning(26).Build();
        run.Game.Click();
        run.Random.Values(0.9f);

        run.Game.TryBuy(26);

        Assert.Equal(0, run.Game.Tokens);
    }

    [Fact]
    public void An_overdue_auto_buy_buys_once_and_restarts_a_full_interval()
    {
        var run = SimBuilder.New().Tech(16, p1: 8, name: "自动购买").Owning(16).Build();

        // Adding one interval to -11 would still give -3, so the lateness is dropped and a full 8
        // seconds start. Only one purchase is made, although two intervals have passed.
        run.Step(19);   // the timer falls to -11, below a whole 8 s interval

        Assert.Equal(8, run.Game.AutoBuyRemaining);
        Assert.Equal(2, run.Game.CountOf(16));
        Assert.Equal(["自动购买：自动购买 ×1"], run.Notices);
    }

    [Fact]
    public void Every_auto_buy_announces_one_and_the_same_notice()
    {
        // Eight seconds however many copies: each step of 8 s buys one more auto-buyer and says so.
        var run = SimBuilder.New().Tech(16, p1: 8).Owning(16).Build();
        run.Notices.Capacity = 16;
        // Seven steps of 8 seconds make 56, which stays inside the default interval of 60, so no
        // quota check interferes.
        run.Step(8).Step(8);

        for (var i = 0; i < 5; i++)
            run.Step(8);

        Assert.Equal(8, run.Game.CountOf(16));
        Assert.Equal(7, run.Notices.Count);
        Assert.All(run.Notices, notice => Assert.Same(run.Notices[0], notice));
    }

    [Fact]
    public void A_small_overshoot_is_carried_into_the_next_auto_buy_interval()
    {
        var run = SimBuilder.New().Tech(16, p1: 8).Owning(16).Build();

        // The timer reaches -0.5, and 8 - 0.5 leaves 7.5: a frame that overshoots a little does
        // not delay the purchases after it.
        run.Step(8.5f);

        Assert.Equal(7.5, run.Game.AutoBuyRemaining);
    }

    [Theory]
    [InlineData(30, 1, 30)]
    [InlineData(30, 2, 30 / 1.15)]
    [InlineData(30, 20, 8)]
    public void Each_auto_buy_copy_shortens_the_interval_down_to_eight_seconds(double p1, int copies, double interval)
    {
        // Technology 2 is unlocked first, so the unscripted draw of the auto-buyer lands on it.
        // The copies of 16 stay as given, and the new interval can be compared with the row.
        var run = SimBuilder.New().Tech(16, p1: p1).Tech(2).Owning(2).Owning(16, copies).Build();
        var armed = run.Game.AutoBuyRemaining;

        run.Step((float)armed);

        Assert.Equal(interval, run.Game.AutoBuyRemaining, 4);
    }

    [Fact]
    public void An_auto_buy_announces_its_own_line_before_what_its_purchase_queued()
    {
        var run = SimBuilder.New().Tech(16, p1: 10).Tech(18).Owning(16).Owning(18).Build();
        run.Random.Integers(1, 1);   // the auto-buyer lands on 18, whose wheel lands on 18

        run.Step(10);

        // Both lines leave as one notice joined by a line break, not as two notices.
        Assert.Equal(["自动购买：T18 ×1\n幸运轮盘：随机获得 「T18」×1"], run.Notices);
    }

    [Fact]
    public void The_auto_buyer_stands_still_while_the_run_is_held()
    {
        var run = SimBuilder.New().Tech(16, p1: 10).Owning(16).Build();
        run.Game.SetUiPaused(true);

        run.Step(30);

        Assert.Equal(10, run.Game.AutoBuyRemaining);
        Assert.Equal(1, run.Game.CountOf(16));
    }
}
