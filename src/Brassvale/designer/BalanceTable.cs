/*
 * Prints balance results as indented plain text to a writer the caller supplies. WritePlayer opens
 * a player's block with a heading, WriteMedianRun and WriteSpeed add indented lines that belong
 * under it, and WriteGoals prints a closing section of its own. The class keeps no state, so the
 * order of the text is the order of the caller's calls. Statistics come from the report and
 * BalanceGoals, while the small formatters at the end round them for print only.
 */
using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Designer;

/// <summary>The printed report: one table per player, then the goals.</summary>
public static class BalanceTable
{
    /// <summary>
    /// The habits are fixed text, not read from the player classes, so a change to a player's pace
    /// must be repeated here. The 7.5/s follows from the simulator: 0.12 s is 7.2 frames, rounded
    /// up to 8, and 60 / 8 = 7.5. A kind without an arm of its own prints as strong.
    /// </summary>
    public static string Describe(PlayerKind kind) => kind switch
    {
        PlayerKind.Passive => "passive (never presses, never buys, first card after 1 s)",
        PlayerKind.Distracted => "distracted (bursts of 2-4 presses/s for 5-20 s, then 10-40 s away; buys 1-3 of the cheapest affordable rows on coming back and every 10-20 s of a burst; random card after 0.5-2 s)",
        PlayerKind.Steady => "steady (6 presses/s, the cheapest affordable technology at each look, first card after 1 s)",
        PlayerKind.Casual => "casual (bursts of 3-5 presses/s for 5-15 s, then 5-20 s away; every 8-15 s at the screen buys the cheapest affordable technology; random card after 1-2.5 s)",
        PlayerKind.Idle => "idle (6 presses/s for the first 60 s, then none; back every 20 s to buy by best rate gain per token and pick the put-aside card with the best rate gain)",
        _ => "strong (presses at the hold cadence, 7.5/s; best production gain per token; best card after 0.6 s)",
    };

    /// <summary>Everything but the speed line, so that two batches with one seed print the same text.</summary>
    public static void WritePlayer(TextWriter output, PlayerReport report, Glossary glossary)
    {
        output.WriteLine($"== {Describe(report.Kind)}: {report.Runs.Count} runs, cap {F(report.CapSeconds)} s");
        output.WriteLine($"  survival time (s)    min {F(report.SurvivalQuantile(0))}  q1 {F(report.SurvivalQuantile(0.25))}  "
            + $"median {F(report.SurvivalQuantile(0.5))}  q3 {F(report.SurvivalQuantile(0.75))}  max {F(report.SurvivalQuantile(1))}");
        output.WriteLine($"  intervals survived   min {F(report.IntervalQuantile(0))}  q1 {F(report.IntervalQuantile(0.25))}  "
            + $"median {F(report.IntervalQuantile(0.5))}  q3 {F(report.IntervalQuantile(0.75))}  max {F(report.IntervalQuantile(1))}");
        // The cap figure is whatever isn't bankrupt: 200 runs with 12 bankruptcies print 188.
        output.WriteLine($"  reached {F(BalanceGoals.CasualLongSeconds)} s: {report.RunsReaching(BalanceGoals.CasualLongSeconds)} runs;"
            + $" reached the cap: {report.Runs.Count - report.BankruptRuns} runs; bankrupt: {report.BankruptRuns} runs");

        output.WriteLine($"  lost at check 1: {P(report.LostAtFirstCheck)} %");
        // Without a median run, the figures taken from it below print as 0.
        var median = report.MedianRun();
        output.WriteLine($"  worst quota step: median run {R(median?.LargestQuotaStep ?? 0)}x, 90th percentile of all runs {R(report.QuotaStepQuantile(0.9))}x");
        output.WriteLine($"  longest stretch without a new card (s): median run {F(median?.LongestWithoutCard ?? 0)}, "
            + $"90th percentile {F(report.WithoutCardQuantile(0.9))}; with nothing affordable: median run {F(median?.LongestUnaffordable ?? 0)}, "
            + $"90th percentile {F(report.UnaffordableQuantile(0.9))}");

        var byCheck = report.BankruptciesByCheck();
        output.Write("  bankruptcies by check:");
        if (byCheck.Count == 0)
            output.Write(" none");
        foreach (var (check, count) in byCheck)
            output.Write($" #{I(check)}:{I(count)}");
        output.WriteLine();
        // A check number of 0 leaves the line out. The cast keeps the division from being an
        // integer one, which would turn 45 of 200 into 0 instead of 22.5 %.
        var (most, ended) = BalanceGoals.MostEnded(report);
        if (most > 0)
            output.WriteLine($"  most runs end at check #{I(most)}: {I(ended)} of {I(report.Runs.Count)} ({P((double)ended / report.Runs.Count)} %)");

        output.WriteLine("  purchases per technology (bought = total over all runs; runs = runs with a purchase; picks = cards taken)");
        output.WriteLine("     id   bought   runs  picks  spend %  name");
        // Ids run from 1 up to and including the count, matching the simulator's arrays of count +
        // 1 slots.
        for (var id = 1; id <= report.TechnologyCount; id++)
        {
            var bought = report.TotalPurchases(id);
            var picks = report.TotalPicks(id);
            // Only an id with no glossary entry, no purchase and no pick is dropped; a listed
            // technology nobody bought still gets its row of zeros, and an unlisted one that was
            // used stays visible.
            if (glossary.Get(id) is null && bought == 0 && picks == 0)
                continue;
            // The widths match the header line above, so change both together. The name comes last
            // because its length varies.
            output.WriteLine($"    {I(id),3} {I(bought),8} {I(report.RunsBuying(id)),6} {I(picks),6} {P(report.SpendShare(id)),8}  "
                + (glossary.Get(id)?.name ?? TextKeys.TechFallbackName.Format(I(id))));
        }
    }

    /// <summary>The plotted run: its seed and length, and the quota steps of its checks.</summary>
    public static void WriteMedianRun(TextWriter output, RunResult run)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(run);
        output.WriteLine($"  median run: seed {I(run.Seed)}, {F(run.SurvivalTime)} s, {I(run.Intervals)} checks passed"
            + (run.Bankrupt ? ", bankrupt" : ", stopped at the cap"));
        // Runs from RunMany carry no trace, so the details below need a run played again with its
        // trace kept. A run that ended before its first check stops here too.
        if (run.Trace is not { } trace || trace.Checks.Count == 0)
            return;
        output.Write("  its quotas:");
        // There is one more quota than checks: the first check's own quota, then the next one
        // after each check, so three checks print four numbers.
        output.Write($" {N(trace.Checks[0].Met)}");
        foreach (var step in trace.Checks)
            output.Write($" {N(step.Next)}");
        output.WriteLine();
        var (ratio, check) = BalanceGoals.LargestQuotaStep(trace.Checks);
        output.WriteLine($"  largest quota step: {ratio.ToString("0.00", CultureInfo.InvariantCulture)}x after check #{I(check)}");
        output.Write("  its last checks, produced / quota:");
        // Shows at most three checks, numbered from 1: five checks give #3 to #5, and with two the
        // start is held at 0.
        for (var i = Math.Max(0, trace.Checks.Count - 3); i < trace.Checks.Count; i++)
            output.Write($" #{I(i + 1)} {N(trace.Checks[i].Produced)} / {N(trace.Checks[i].Met)};");
        // The lost check is numbered one past the recorded ones, and its figures come from the
        // trace's last sample, which the simulator adds after its loop ends.
        if (run.Bankrupt && trace.Count > 0)
            output.Write($" lost #{I(trace.Checks.Count + 1)} {N(trace.Produced[^1])} / {N(trace.Quotas[^1])}");
        output.WriteLine();
    }

    /// <summary>
    /// The batch time is passed in because runs played in parallel overlap, so adding up their own
    /// times wouldn't give it.
    /// </summary>
    public static void WriteSpeed(TextWriter output, PlayerReport report, double batchWallSeconds)
    {
        // Summed as double: 200 runs of four hours make 2,880,000 s, where a float moves in steps
        // of 0.25 s.
        var simulated = report.Runs.Sum(r => (double)r.SurvivalTime);
        output.WriteLine($"  speed: {F(simulated)} simulated s, {report.SpeedFactor.ToString("0", CultureInfo.InvariantCulture)}× real time"
            + $" per run on one core; batch took {batchWallSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s wall");
    }

    public static void WriteGoals(TextWriter output, IReadOnlyList<GoalResult> goals)
    {
        // An exempt goal counts as met: five passed and one other exempt out of eight print "6 of
        // 8".
        output.WriteLine("== goals (" + goals.Count(g => g.Passed || g.Exempt) + " of " + goals.Count + " met)");
        foreach (var goal in goals)
            output.WriteLine($"  {goal.Verdict,-6} {goal.Goal}: {goal.Figure}");
    }

    /// <summary>
    /// At most one decimal, dropped when zero: 12.34 gives "12.3" and 14400 stays "14400".
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a share, not a percentage: 0.225 gives "22.5"; the caller writes the percent sign.
    /// </summary>
    private static string P(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// NaN, a ratio without a value, prints as a dash. Infinity, which the simulator records for a
    /// step up from a quota of zero, prints as "Infinity".
    /// </summary>
    private static string R(double ratio) => double.IsNaN(ratio) ? "-" : ratio.ToString("0.00", CultureInfo.InvariantCulture);

    private static string N(double value) => value.ToString("0", CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
