using Brassvale.Data;

namespace Brassvale.Tests.Data;

/// <summary>The quota past the last row of dyn_demand.csv, and the cap on a check's step.</summary>
public sealed class DemandBeyondTableTests
{
    // Two rows: multiplier 0.5 then 0.6, floors 100 and 200.
    private static GameConfig TwoRows(double growth = 0, double accel = 0, double multStep = 0, double stepCap = 0) => new()
    {
        demand = [50],
        dynMult = [0.5, 0.6],
        dynFloor = [100, 200],
        dynBeyondGrowth = growth,
        dynBeyondAccel = accel,
        dynBeyondMultStep = multStep,
        dynStepCap = stepCap,
    };

    [Theory]
    // Without a growth the last row's floor repeats for ever, as the plain table does.
    [InlineData(0, 0, 5, 200)]
    // The floor grows x1.5 a check past row 2.
    [InlineData(1.5, 0, 2, 200)]
    [InlineData(1.5, 0, 3, 300)]
    [InlineData(1.5, 0, 4, 450)]
    // And the growth itself by 0.5 more each further check: x1.5, then x2, then x2.5.
    [InlineData(1.5, 0.5, 3, 300)]
    [InlineData(1.5, 0.5, 4, 600)]
    [InlineData(1.5, 0.5, 5, 1500)]
    public void Past_the_last_row_the_floor_grows_by_a_rising_factor(double growth, double accel, int level, double floor)
    {
        var config = TwoRows(growth, accel);

        Assert.Equal(floor, config.DynamicFloor(level), 6);
        // Nothing produced: the quota is the floor.
        Assert.Equal(floor, config.GetDynamicDemand(level, 0, 0));
    }

    [Fact]
    public void A_growing_floor_outgrows_any_fixed_growth_of_production_and_stays_finite()
    {
        var config = TwoRows(growth: 1.05, accel: 0.01);
        var production = 1e6;
        var lost = 0;
        for (var level = 3; level < 400 && lost == 0; level++)
        {
            production *= 1.3;
            if (config.DynamicFloor(level) > production)
                lost = level;
        }

        Assert.InRange(lost, 3, 399);
        Assert.Equal(double.MaxValue, config.DynamicFloor(100_000));
    }

    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.6)]
    [InlineData(3, 0.7)]
    [InlineData(6, 1.0)]
    public void Past_the_last_row_the_multiplier_rises_by_its_step(int level, double multiplier)
    {
        var config = TwoRows(multStep: 0.1);

        Assert.Equal(multiplier, config.DynamicMultiplier(level), 9);
        Assert.Equal(Math.Round(1000 * multiplier), config.GetDynamicDemand(level, 1000, 0));
    }

    [Theory]
    // A quota of 1000 after producing 10 000 with multiplier 0.6 would ask 6000; the cap holds it to 2x the last.
    [InlineData(2, 1000, 2000)]
    [InlineData(2, 0, 6000)]
    [InlineData(0, 1000, 6000)]
    // The cap is on the step, not under the floor's own rise: a lower ask stays as it is.
    [InlineData(10, 1000, 6000)]
    public void The_step_cap_holds_a_quota_to_a_multiple_of_the_one_before(double cap, double previous, double quota)
    {
        var config = TwoRows(stepCap: cap);

        Assert.Equal(quota, config.GetDynamicDemand(2, 10_000, 0, previous));
    }

    [Theory]
    [InlineData("dyn_step_cap,2\ndyn_beyond_growth,1.2\ndyn_beyond_accel,0.01\ndyn_beyond_mult,0.005\n", 2, 1.2, 0.01, 0.005)]
    // Refused values keep the defaults, which leave the table as it stands.
    [InlineData("dyn_step_cap,0.5\ndyn_beyond_growth,0.9\ndyn_beyond_accel,-1\ndyn_beyond_mult,-0.1\n", 0, 0, 0, 0)]
    public void The_rule_is_read_from_game_config(string text, double cap, double growth, double accel, double multStep)
    {
        var report = new ConfigReport();
        var config = GameConfig.Load(new TestAssets().With("Config/game_config", text), null, report);

        Assert.Equal((cap, growth, accel, multStep), (config.dynStepCap, config.dynBeyondGrowth, config.dynBeyondAccel, config.dynBeyondMultStep));
        Assert.Equal(cap == 0 ? 4 : 0, report.Issues.Count(i => i.Kind == ConfigIssueKind.ValueRefused));
    }
}
