/*
 * Checks where a level's token quota comes from: a fixed table indexed from zero, or a dynamic
 * rule that scales recent production and stock. Load runs the real parser on up to three small
 * files, while Dynamic and plain initialisers fill GameConfig directly to test the arithmetic
 * alone. The dynamic rule gives way to the fixed table at level zero, when it is switched off, or
 * when it has no rows.
 */
using Brassvale.Data;

namespace Brassvale.Tests.Data;

public class MarketDemandTests
{
    /// <summary>
    /// An argument left null registers no asset at all, so that file is missing rather than empty.
    /// </summary>
    private static GameConfig Load(string? demand = null, string? dyn = null, string? config = null)
    {
        var assets = new TestAssets();
        if (demand != null)
            assets.With("Config/market_demand", demand);
        if (dyn != null)
            assets.With("Config/dyn_demand", dyn);
        if (config != null)
            assets.With("Config/game_config", config);
        return GameConfig.Load(assets, null);
    }

    /// <summary>
    /// The one dynamic row serves level 1, and a floor of -1 means none. The fixed quota of 100
    /// shows up only when the fixed table is asked.
    /// </summary>
    private static GameConfig Dynamic(double mult, double floor = -1) => new()
    {
        demand = [100],
        dynMult = [mult],
        dynFloor = [floor],
    };

    [Theory]
    [InlineData("2,500\n0,100\n1,300")]
    [InlineData("0,100\n5,300\n10,500")]
    [InlineData("10,500\n# level,quota\nlevel,quota\n-4,100\n5,\"300\"\n7,many")]
    public void Fixed_quotas_are_ordered_by_level_not_by_file_order(string text)
    {
        // In the third text the comment, the header and "many" are dropped, the quoted 300 is
        // accepted, and level -4 sorts first. The level only orders the rows; gaps such as 0, 5,
        // 10 close up into indices 0, 1, 2.
        var c = Load(text);

        Assert.Equal([100.0, 300, 500], c.demand);
        Assert.Equal(3, c.DemandCount);
    }

    [Fact]
    public void Any_quota_is_taken_including_zero_and_negative_fractions()
    {
        Assert.Equal([-2.5, 0], Load("1,0\n0,-2.5").demand);
    }

    [Fact]
    public void A_fixed_table_without_usable_rows_keeps_the_single_zero_quota()
    {
        // Level 1.5 is not a whole number and level 2 has no quota, so nothing replaces the
        // default list holding one zero.
        var c = Load("level,quota\n1.5,100\n2\n");

        Assert.Equal([0.0], c.demand);
    }

    [Theory]
    [InlineData(7, 500)]
    [InlineData(2, 500)]
    [InlineData(1, 300)]
    [InlineData(0, 100)]
    [InlineData(-1, 100)]
    public void Fixed_quota_indices_clamp_to_the_table(int index, double expected)
    {
        var c = new GameConfig { demand = [100, 300, 500] };

        Assert.Equal(expected, c.GetDemand(index));
    }

    [Fact]
    public void An_empty_fixed_table_answers_zero()
    {
        Assert.Equal(0, new GameConfig().GetDemand(3));
    }

    [Fact]
    public void Dynamic_rows_keep_multiplier_and_floor_together_and_drop_non_positive_multipliers()
    {
        // The two lists are read by the same index, so a row dropped for its multiplier must lose
        // its floor too. An absent floor reads -1, an unreadable one 0.
        var c = Load(dyn: "3,1.4,5000\n1,1.1\n2,0,999\n0,-1,5\n4,1.5,lots\n5,\"1.6\",\"70\"");

        Assert.Equal([1.1, 1.4, 1.5, 1.6], c.dynMult);
        Assert.Equal([-1.0, 5000, 0, 70], c.dynFloor);
    }

    /// <summary>
    /// The rows fit this rule: the anchor is the larger of production and 20 % of the stock, at
    /// most 3 × production, then times the multiplier, rounded, and raised to the floor or to 1.
    /// For 1000 produced and 10000 in stock, the anchor is 2000 and the quota 2400. A half goes up:
    /// 2.5 gives 3, where rounding to even would give 2.
    /// </summary>
    [Theory]
    // level, produced, tokens, multiplier, floor, expected
    [InlineData(1, 1000, 100000, 1.2, -1, 3600)]  // the stock lifts the anchor, capped at 3× production
    [InlineData(1, 1000, 1000, 1.2, -1, 1200)]    // 20 % of the stock is below production
    [InlineData(1, 1000, 10000, 1.2, -1, 2400)]   // the stock share lies between production and the cap
    [InlineData(1, 0, 0, 1.2, -1, 1)]             // never below one token
    [InlineData(1, 0, 0, 1.2, 50, 50)]
    [InlineData(1, 0, 0, 1.2, 0, 1)]              // a zero floor is no floor
    [InlineData(1, 100, 0, 1.2, 80, 120)]         // a floor below the quota changes nothing
    [InlineData(1, 0, 1000, 1.2, -1, 4)]          // under one token produced the cap is 3 × 1
    [InlineData(1, -50, -50, 1.2, -1, 1)]         // negative input counts as 0
    [InlineData(1, 5, 0, 0.5, -1, 3)]             // a = 2.5 rounds up
    [InlineData(1, 349, 0, 0.01, -1, 3)]          // a = 3.49 rounds down
    public void Next_quota_follows_production_and_stock(int level, double produced, double tokens, double mult, double floor, double expected)
    {
        Assert.Equal(expected, Dynamic(mult, floor).GetDynamicDemand(level, produced, tokens));
    }

    [Fact]
    public void Levels_past_the_dynamic_table_use_its_last_row()
    {
        // Levels count from 1 here, so level 2 takes the second multiplier, and level 9 takes the
        // fourth.
        var c = new GameConfig { dynMult = [1, 2, 3, 4], dynFloor = [-1, -1, -1, -1] };

        Assert.Equal(4000, c.GetDynamicDemand(9, 1000, 0));
        Assert.Equal(2000, c.GetDynamicDemand(2, 1000, 0));
    }

    [Fact]
    public void Weight_and_cap_come_from_the_parameters()
    {
        // Half of 1000 in stock is 500, under the cap of 10 × 100. Half of 10000 is 5000, which
        // the cap cuts to 1000.
        var c = Load(dyn: "1,1", config: "dyn_token_w,0.5\ndyn_anchor_cap,10");

        Assert.Equal(500, c.GetDynamicDemand(1, 100, 1000));
        Assert.Equal(1000, c.GetDynamicDemand(1, 100, 10000));
    }

    [Fact]
    public void Level_zero_asks_the_fixed_table()
    {
        // The dynamic rule would answer 5000 here, so 100 can only come from the fixed table.
        var c = Dynamic(5);

        Assert.Equal(100, c.GetDynamicDemand(0, 1000, 1000));
    }

    [Fact]
    public void With_dynamic_demand_off_every_quota_comes_from_the_fixed_table()
    {
        // The multiplier and floor of 9 would give millions if used. The level serves directly as
        // the fixed index, so level 1 reads 300 and levels 3 and 40 clamp to 500.
        var c = Load("0,100\n1,300\n2,500", "1,9,9", "dda_enabled,0");

        double[] quotas = [c.GetDynamicDemand(1, 1e6, 1e6), c.GetDynamicDemand(2, 1e6, 1e6), c.GetDynamicDemand(3, 1e6, 1e6), c.GetDynamicDemand(40, 1e6, 1e6)];

        Assert.Equal([300.0, 500, 500, 500], quotas);
    }

    [Fact]
    public void Without_a_dynamic_table_quotas_come_from_the_fixed_table()
    {
        var c = Load("0,100\n1,300");

        Assert.Equal(300, c.GetDynamicDemand(1, 1e6, 0));
    }
}
