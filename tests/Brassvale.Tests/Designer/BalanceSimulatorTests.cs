/*
 * Plays whole simulated runs on the small Shop tables and checks how they end, whether a seed
 * repeats them, and how the command answers bad arguments. Run plays one game and keeps its trace,
 * while RunMany returns a report whose runs carry seeds but no traces. Table turns such a report
 * into text, so two batches can be compared in one assertion.
 */
using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class BalanceSimulatorTests
{
    [Fact]
    public void A_player_who_does_nothing_fails_the_first_check()
    {
        var run = DesignerTables.Shop().Simulator().Run(PlayerKind.Passive, seed: 1);

        Assert.True(run.Bankrupt);
        Assert.Equal(0, run.Intervals);
        // The market interval is 60 s, so the failed first check ends the run there, give or take
        // a time step.
        Assert.InRange(run.SurvivalTime, 59.9f, 60.1f);
        Assert.NotNull(run.Trace);
        Assert.Equal(run.Trace.Times[^1], run.SurvivalTime);
    }

    [Fact]
    public void A_run_that_keeps_passing_stops_at_the_cap()
    {
        var tables = DesignerTables.Shop();
        tables.Set("dyn_demand", "1,0.5\n");
        var run = tables.Simulator(capSeconds: 200).Run(PlayerKind.Steady, seed: 1);

        Assert.False(run.Bankrupt);
        // Checks fall at 60, 120 and 180 s; the 200 s cap comes before a fourth.
        Assert.Equal(3, run.Intervals);
        Assert.InRange(run.SurvivalTime, 200f, 200.1f);
        Assert.True(run.Purchases[1] + run.Purchases[2] + run.Purchases[5] > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_table_and_another_seed_other_luck()
    {
        var simulator = DesignerTables.Shop().Simulator(capSeconds: 400);

        var first = simulator.RunMany(PlayerKind.Strong, runs: 6, seed: 5);
        // Switching parallel play off must not change the table, so a run's outcome may not depend
        // on when other runs finish.
        var second = simulator.RunMany(PlayerKind.Strong, runs: 6, seed: 5, parallel: false);
        var other = simulator.RunMany(PlayerKind.Strong, runs: 6, seed: 6);

        Assert.Equal(Table(first, simulator), Table(second, simulator));
        Assert.Contains("purchases per technology", Table(first, simulator));
        // A batch keeps no curves; a run's seed plays it again, curve and all.
        Assert.Null(first.Runs[3].Trace);
        var again = simulator.Run(PlayerKind.Strong, first.Runs[3].Seed);
        Assert.Equal(first.Runs[3].SurvivalTime, again.SurvivalTime);
        // Taking the seed from the second batch also shows that both batches gave run 3 the same
        // seed.
        Assert.Equal(again.Trace!.Tokens, simulator.Run(PlayerKind.Strong, second.Runs[3].Seed).Trace!.Tokens);
        // Crits are rolled from the seeded source, so the token curves part ways.
        Assert.NotEqual(again.Trace.Tokens, simulator.Run(PlayerKind.Strong, other.Runs[3].Seed).Trace!.Tokens);
    }

    [Fact]
    public void Bad_arguments_print_the_usage_and_exit_2()
    {
        var output = new StringWriter();

        Assert.Equal(2, BalanceCommand.Run(["balance", "--runs", "zero"], output));
        Assert.Contains("usage: brassvale balance", output.ToString());
    }

    private static string Table(PlayerReport report, BalanceSimulator simulator)
    {
        var text = new StringWriter();
        BalanceTable.WritePlayer(text, report, simulator.Glossary);
        return text.ToString();
    }
}
