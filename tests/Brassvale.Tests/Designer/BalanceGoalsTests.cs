/*
 * Tests the measurements behind the balance goals and the verdicts drawn from them. The step tests
 * pass in small tables whose ratios can be worked out by hand. The verdict tests build made-up
 * runs with Report, complete them with Reports so that each player kind has a report, and hand
 * them to BalanceGoals.Evaluate without running a simulation.
 */
using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class BalanceGoalsTests
{
    [Theory]
    // Rows without a floor are skipped: the step is measured between the floors on either side.
    [InlineData(new[] { 1000.0, 1800, 2600 }, 1.8, 1, 2)]
    [InlineData(new[] { 1500.0, 4000, 30000, 77000 }, 7.5, 2, 3)]
    [InlineData(new[] { 1000.0, -1, 0, 2500 }, 2.5, 1, 4)]
    [InlineData(new[] { 5000.0 }, 0, 0, 0)]
    public void The_largest_floor_step_is_found_between_consecutive_floors(double[] floors, double ratio, int from, int to)
    {
        // From and To count rows from 1. For 1000, -1, 0, 2500 the step runs from row 1 to row 4
        // and is 2500 / 1000 = 2.5; a single floor has no step and gives zeros.
        var step = BalanceGoals.LargestFloorStep(floors);

        Assert.Equal(ratio, step.Ratio, 9);
        Assert.Equal((from, to), (step.From, step.To));
    }

    [Fact]
    public void The_largest_quota_step_names_the_check_after_which_it_comes()
    {
        QuotaStep[] checks = [new(60, 1600, 1500, 4000), new(120, 4100, 4000, 30000), new(180, 31000, 30000, 40000)];

        // The ratio is the fourth number over the third: 4000 / 1500 is about 2.67, 30000 / 4000
        // is 7.5 and 40000 / 30000 about 1.33, so the second check is named.
        Assert.Equal((7.5, 2), BalanceGoals.LargestQuotaStep(checks));
    }

    [Fact]
    public void The_shipped_demand_floors_rise_at_most_threefold_from_row_to_row()
    {
        var config = Brassvale.Data.GameConfig.Load(TestAssets.Shipped(), null);

        // The lower bound of 1 also fails a table with fewer than two floors, for which the ratio
        // is 0.
        Assert.InRange(BalanceGoals.LargestFloorStep(config.dynFloor).Ratio, 1, BalanceGoals.MaxQuotaStep);
    }

    /// <summary>
    /// The array gives the checks each run passed, so the check that ended it is one higher: 4
    /// means check 5. With 4, 6 and 2 the tie goes to the lowest check, 3, and not to the run
    /// listed first.
    /// </summary>
    [Theory]
    // 2 of 10 runs end at check 5: a wall. 1 of 10 at each of checks 3, 5 and 7: the first of the most is named.
    [InlineData(new[] { 4, 4, 6, 2, -1, -1, -1, -1, -1, -1 }, 5, 2, false)]
    [InlineData(new[] { 4, 6, 2, -1, -1, -1, -1, -1, -1, -1 }, 3, 1, true)]
    public void A_check_that_ends_more_than_15_percent_of_the_strong_runs_is_a_wall(int[] passedBeforeBankruptcy, int check, int runs, bool passes)
    {
        // -1: the run reached the cap and ends at no check.
        var report = Report(PlayerKind.Strong, passedBeforeBankruptcy);

        Assert.Equal((check, runs), BalanceGoals.MostEnded(report));
        // The goal is found by words in its text, so rewording it there breaks this lookup.
        var wall = BalanceGoals.Evaluate(Reports(report), null, [], new Brassvale.Data.Glossary(), Brassvale.Sim.TechnologyTable.Shipped, 60)
            .Single(g => g.Goal.Contains("single check", StringComparison.Ordinal));
        Assert.Equal(passes, wall.Passed);
    }

    [Fact]
    public void The_copy_technology_is_exempt_with_its_reason_and_prints_so()
    {
        var glossary = new Brassvale.Data.Glossary();
        glossary.entries.Add(new Brassvale.Data.GlossaryEntry { id = 17, name = "copy" });
        // The strong player's single run has no purchases, so technology 17 is unbought and only
        // the exemption can account for the result.
        var goals = BalanceGoals.Evaluate(Reports(Report(PlayerKind.Strong, [1])), null, [], glossary, Brassvale.Sim.TechnologyTable.Shipped, 60);

        var copy = goals.Single(g => g.Exempt);
        Assert.Contains("#17", copy.Goal, StringComparison.Ordinal);
        var text = new StringWriter();
        BalanceTable.WriteGoals(text, goals);
        Assert.Contains("EXEMPT technology #17 is bought by the strong player in some run: " + BalanceGoals.CopyExemptReason, text.ToString());
    }

    private static PlayerReport Report(PlayerKind kind, int[] passed)
    {
        // A run that passed n checks ends at the next one, with checks a minute apart: n = 4 gives
        // 300 seconds. The purchase arrays stay at zero, as these runs buy nothing.
        var runs = passed.Select((n, i) => new RunResult
        {
            Seed = i,
            SurvivalTime = n < 0 ? 1800 : 60 * (n + 1),
            Intervals = n < 0 ? 29 : n,
            Bankrupt = n >= 0,
            Purchases = new int[ShippedIds.PastLast],
            Spent = new double[ShippedIds.PastLast],
            Picks = new int[ShippedIds.PastLast],
        }).ToArray();
        return new PlayerReport(kind, runs, 1800, ShippedIds.Last);
    }

    // Every player the goals need; all but the one given are a single run that fails the first check.
    private static Dictionary<PlayerKind, PlayerReport> Reports(PlayerReport given)
    {
        var reports = Enum.GetValues<PlayerKind>().ToDictionary(k => k, k => Report(k, [0]));
        // Replaces the placeholder report of the same kind, so each kind still appears exactly
        // once.
        reports[given.Kind] = given;
        return reports;
    }
}
