/*
 * Pins down how much the simulation produces from clicks and from elapsed time. Tests build a run
 * with SimBuilder, script its random draws where chance matters, then act through Click or Step
 * and read the statistics or the recorded events. Build has to come last, because technologies,
 * copies and parameters are part of the setup.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public class ProductionTests
{
    [Fact]
    public void A_click_books_its_value_and_reports_it()
    {
        var run = SimBuilder.New().Build();

        run.Game.Click();

        Assert.Equal(10, run.Game.Tokens);
        Assert.Equal(10, run.Game.ProducedTotal);
        Assert.Equal(10, run.Game.IntervalProduced);
        Assert.Equal(["Click 10"], run.Events);
    }

    [Fact]
    public void A_click_worth_nothing_is_reported_but_not_booked()
    {
        // A news entry at 0 is present, so an empty News list shows that a click worth nothing
        // publishes none.
        var run = SimBuilder.New().Param("click_yield", 0).News(0, "开张").Build();

        run.Game.Click();

        Assert.Equal(["Click 0"], run.Events);
        Assert.Equal(0, run.Game.ProducedTotal);
        Assert.Empty(run.News);
    }

    /// <summary>
    /// The draw must lie strictly below the chance: 500 per mille is 0.5, so 0.49 crits for 10 ×
    /// 1.5 = 15 and 0.5 leaves 10.
    /// </summary>
    [Theory]
    [InlineData(500, 0.49f, 15)]
    [InlineData(500, 0.5f, 10)]
    [InlineData(1300, 0.99f, 18)]   // the chance above 1 joins the multiplier: 1.5 + 0.3
    [InlineData(1300, 1f, 10)]      // a draw of exactly 1 never crits
    public void A_crit_multiplies_the_click(double chancePerMille, float draw, double expected)
    {
        var run = SimBuilder.New().Tech(5, p1: chancePerMille).Owning(5).Build();
        run.Random.Values(draw);

        run.Game.Click();

        Assert.Equal(expected, run.Game.Tokens, 9);
        Assert.Equal(1, run.Random.ValueDraws);
    }

    [Fact]
    public void Without_crit_chance_a_click_draws_nothing()
    {
        var run = SimBuilder.New().Build();

        run.Game.Click();

        Assert.Equal(0, run.Random.ValueDraws);
    }

    /// <summary>
    /// Columns are id, parameters, copies, statistic and expected value, over a click of 10 and a
    /// start rate of 100. Technology 1 adds, 100 + 2 × 2.5 = 105, while technology 3 multiplies,
    /// 100 × (1 + 2 × 0.2) = 140. For 17 the first copy brings p1 and each further one p2: 0.1 + 2
    /// × 0.05 = 0.2.
    /// </summary>
    public static TheoryData<int, double[], int, string, double> Statistics => new()
    {
        { 1, [2.5], 2, "rate", 105 },
        { 2, [5], 3, "click", 25 },
        { 3, [200], 2, "rate", 140 },
        { 4, [250], 2, "click", 15 },
        { 5, [125], 1, "crit", 0.125 },
        { 6, [2], 2, "critMult", 5.5 },
        { 7, [0.01], 1, "interval", 0.02 },
        { 7, [0.5], 1, "interval", 0.5 },
        { 8, [250], 2, "interval", 0.02 / 1.5 },
        { 9, [100], 2, "click", 12 },
        { 9, [100], 2, "rate", 120 },
        { 10, [500], 1, "gain", 1.5 },
        { 11, [300], 2, "autoCrit", 0.6 },
        { 12, [3], 2, "autoCritMult", 7 },
        { 17, [100, 50], 3, "copy", 0.2 },
        { 22, [300], 1, "click", 13 },
        { 22, [300], 1, "rate", 130 },
        { 23, [500, 300, 100, 100], 2, "click", 16 },
        { 23, [500, 300, 100, 100], 2, "rate", 60 },
        { 23, [0, 2000], 1, "rate", 10 },      // the penalty never takes more than nine tenths
        { 24, [500, 2000], 1, "rate", 150 },
        { 24, [500, 2000], 1, "click", 1 },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void Owned_copies_shape_the_derived_statistics(int id, double[] p, int copies, string stat, double expected)
    {
        // Parameters a row leaves out are passed as 0.
        var game = SimBuilder.New().Param("start_rate", 100)
            .Tech(id, p1: p[0], p2: p.Length > 1 ? p[1] : 0, p3: p.Length > 2 ? p[2] : 0, p4: p.Length > 3 ? p[3] : 0)
            .Owning(id, copies).Build().Game;

        var actual = stat switch
        {
            "click" => game.ClickDisplayValue,
            "rate" => game.Rate,
            "crit" => game.CritChance,
            "critMult" => game.CritMultiplier,
            "copy" => game.CopyChance,
            "autoCrit" => game.AutoCritChance,
            "autoCritMult" => game.AutoCritMultiplier,
            "interval" => game.AutoClickInterval,
            "gain" => game.AutoClickGainMultiplier,
            _ => throw new ArgumentException(stat),
        };
        Assert.Equal(expected, actual, 9);
    }

    /// <summary>
    /// With no copy owned the value is p1 alone, 150 per mille, rather than 0.
    /// </summary>
    [Fact]
    public void The_copy_chance_of_an_unowned_copy_technology_is_its_first_copy_chance()
    {
        var game = SimBuilder.New().Tech(17, p1: 150, p2: 50).Build().Game;

        Assert.Equal(0.15, game.CopyChance, 12);
    }

    [Fact]
    public void Automatic_production_without_technologies_is_the_start_rate()
    {
        var run = SimBuilder.New().Param("start_rate", 4).Build();

        run.Step(0.5f);

        Assert.Equal(4, run.Game.Rate);
        Assert.Equal(2, run.Game.Tokens, 9);
        // AutoPerSecond leaves out the start rate, so it stays 0 although Rate is 4.
        Assert.Equal(0, run.Game.AutoPerSecond);
    }
}
