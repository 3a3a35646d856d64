/*
 * Turns the reports of simulated players into a list of goal results, each with its wording,
 * whether it is met and the measured figure. Evaluate takes the goals in printing order and hands
 * repeated shapes, such as a share of runs or a median number of checks, to small builders. The
 * public helpers find the worst step or the deadliest check and return 0 as the position when
 * there is nothing to find, which callers test before wording the result. Nothing is kept between
 * calls, and the limits are the constants at the top.
 */
using System.Globalization;
using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>The targets the shipped tuning is meant to hit, checked against simulated runs.</summary>
public static class BalanceGoals
{
    /// <summary>
    /// Shares here are fractions of 1 and are multiplied by 100 only for printing. The goal
    /// wordings are built from these constants, so changing one changes the test and its text
    /// together.
    /// </summary>
    public const double DistractedLostAtFirst = 0.05;
    public const int DistractedMedianChecks = 8;
    public const double DistractedLongSeconds = 600;
    public const double DistractedLongShare = 0.5;
    public const int CasualMedianChecks = 12;
    public const double CasualLongSeconds = 600;
    public const double CasualLongShare = 0.25;
    public const int SteadyMedianChecks = 15;
    public const int IdleMedianChecks = 13;
    public const double StrongOverSteady = 1.5;
    public const double IdleCheckSeconds = 120;
    public const double IdleShare = 0.5;
    /// <summary>
    /// Applies to the 90th percentile of all runs and to neighbouring floors of the demand table; a
    /// player's median run is held to the tighter limit below.
    /// </summary>
    public const double MaxQuotaStep = 3;
    public const double MaxMedianQuotaStep = 2.5;
    public const double MaxSpendShare = 0.40;
    public const double MaxWallShare = 0.15;
    public const double MaxCardDrought = 120;

    /// <summary>Why the copy technology has no goal of being bought: its copies are of itself and do nothing else.</summary>
    public const string CopyExemptReason =
        "its extra copies are copies of itself, which only raise its own chance and its price: no production to value";

    /// <summary>
    /// Passive is left out because its own goal is to fall at the first check, which leaves no
    /// quota step to measure.
    /// </summary>
    private static readonly PlayerKind[] StepPlayers =
        [PlayerKind.Distracted, PlayerKind.Casual, PlayerKind.Steady, PlayerKind.Strong, PlayerKind.Idle];

    /// <summary>
    /// Every goal, in the order printed. <paramref name="medians"/> holds each player's median run played again with its
    /// trace (a player without one is measured on its report's median run); <paramref name="dynFloors"/> the floors of
    /// the dynamic-demand table.
    /// </summary>
    public static List<GoalResult> Evaluate(IReadOnlyDictionary<PlayerKind, PlayerReport> reports,
        IReadOnlyDictionary<PlayerKind, RunResult>? medians, IReadOnlyList<double> dynFloors, Glossary glossary,
        TechnologyTable technologies, double demandInterval)
    {
        // The medians may be null and are not checked; MedianOf then falls back on the reports.
        ArgumentNullException.ThrowIfNull(reports);
        ArgumentNullException.ThrowIfNull(dynFloors);
        ArgumentNullException.ThrowIfNull(glossary);
        ArgumentNullException.ThrowIfNull(technologies);
        var goals = new List<GoalResult>();
        // These five lookups throw when a player is missing, whereas Distracted is looked up
        // softly further down and its goals are left out without it.
        var passive = reports[PlayerKind.Passive];
        var casual = reports[PlayerKind.Casual];
        var steady = reports[PlayerKind.Steady];
        var strong = reports[PlayerKind.Strong];
        var idle = reports[PlayerKind.Idle];
        // The replayed run is preferred because it carries the trace that names the check behind
        // the largest step. The report's own median run is the fallback, and null means the player
        // has no run at all.
        RunResult? MedianOf(PlayerKind kind) =>
            medians?.GetValueOrDefault(kind) ?? reports.GetValueOrDefault(kind)?.MedianRun();

        // Bankrupt with no interval passed means the run ended at the very first check. An empty
        // batch fails this goal, although 0 of 0 would match.
        var failedFirst = passive.Runs.Count(r => r.Bankrupt && r.Intervals == 0);
        goals.Add(new GoalResult("passive player goes bankrupt at the first check in every run",
            passive.Runs.Count > 0 && failedFirst == passive.Runs.Count, $"{failedFirst}/{passive.Runs.Count} runs"));

        if (reports.GetValueOrDefault(PlayerKind.Distracted) is { } distracted)
        {
            goals.Add(new GoalResult($"distracted player loses at most {F(DistractedLostAtFirst * 100)} % of runs at the first check",
                distracted.LostAtFirstCheck <= DistractedLostAtFirst, P(distracted.LostAtFirstCheck) + " %"));
            goals.Add(MedianChecksGoal("distracted", distracted, DistractedMedianChecks));
            goals.Add(ShareGoal($"distracted player reaches {F(DistractedLongSeconds)} s in at least {F(DistractedLongShare * 100)} % of runs",
                distracted.RunsReaching(DistractedLongSeconds), distracted.Runs.Count, DistractedLongShare));
        }

        goals.Add(MedianChecksGoal("casual", casual, CasualMedianChecks));
        goals.Add(ShareGoal($"casual player reaches {F(CasualLongSeconds)} s in at least {F(CasualLongShare * 100)} % of runs",
            casual.RunsReaching(CasualLongSeconds), casual.Runs.Count, CasualLongShare));
        goals.Add(MedianChecksGoal("steady", steady, SteadyMedianChecks));
        goals.Add(MedianChecksGoal("idle", idle, IdleMedianChecks));

        // Medians of 900 s and 600 s give 1.5, which just meets the goal. A steady median of 0
        // gives an infinite ratio and counts as met; dividing 0 by 0 would give NaN, which fails
        // every comparison.
        var strongMedian = strong.SurvivalQuantile(0.5);
        var steadyMedian = steady.SurvivalQuantile(0.5);
        var ratio = steadyMedian > 0 ? strongMedian / steadyMedian : double.PositiveInfinity;
        goals.Add(new GoalResult($"strong player's median survival is at least {F(StrongOverSteady)}x the steady player's",
            ratio >= StrongOverSteady, $"median {F(strongMedian)} s vs {F(steadyMedian)} s = {ratio.ToString("0.00", CultureInfo.InvariantCulture)}x"));

        // The share is taken over all strong runs, not only the bankrupt ones: 12 of 100 runs
        // ending at one check is 0.12 and passes, 16 of 100 fails.
        var (wallCheck, wallRuns) = MostEnded(strong);
        var wallShare = strong.Runs.Count > 0 ? (double)wallRuns / strong.Runs.Count : 0;
        goals.Add(new GoalResult($"no single check ends more than {F(MaxWallShare * 100)} % of the strong player's runs (cap {F(strong.CapSeconds)} s)",
            wallShare <= MaxWallShare, (wallCheck == 0 ? "no run ends at a check"
                : $"most end at check #{wallCheck}: {wallRuns}/{strong.Runs.Count} runs ({P(wallShare)} %)")
                + $"; {strong.Runs.Count - strong.BankruptRuns} runs reach the cap"));

        // The check at 120 s is the second with one-minute intervals: surviving it means passing that many.
        var idleChecks = (int)Math.Ceiling(IdleCheckSeconds / Math.Max(1e-3, demandInterval) - 1e-9);
        // With 60 s intervals 120 / 60 gives 2 checks; with 45 s it gives 2.67, rounded up to 3.
        // The tiny subtraction keeps a quotient a hair above 2 from becoming 3, and the lower
        // bound on the interval avoids dividing by zero.
        goals.Add(ShareGoal($"idle player survives the check at {F(IdleCheckSeconds)} s in at least {F(IdleShare * 100)} % of runs",
            idle.Runs.Count(r => r.Intervals >= idleChecks), idle.Runs.Count, IdleShare));

        foreach (var kind in StepPlayers)
        {
            if (!reports.TryGetValue(kind, out var report))
                continue;
            // Two views of the same risk: the median run shows where a typical game jumps, the
            // percentile catches jumps that the median run happens to miss.
            goals.Add(QuotaStepGoal(kind, MedianOf(kind)));
            // NaN stands for a batch in which no check was passed. It has to be tested for
            // explicitly, since NaN <= limit is false and would fail the goal.
            var p90 = report.QuotaStepQuantile(0.9);
            goals.Add(new GoalResult($"{Name(kind)} player's largest quota step is at most {F(MaxQuotaStep)}x at the 90th percentile of all runs",
                double.IsNaN(p90) || p90 <= MaxQuotaStep, double.IsNaN(p90) ? "no check passed" : R(p90) + "x"));
        }
        goals.Add(FloorStepGoal(dynFloors));

        foreach (var kind in new[] { PlayerKind.Steady, PlayerKind.Strong })
        {
            // Without a median run the drought counts as 0, so the goal is met and its detail says
            // "no run".
            var median = MedianOf(kind);
            var drought = median?.LongestWithoutCard ?? 0;
            goals.Add(new GoalResult($"no stretch over {F(MaxCardDrought)} s without a card while technologies are locked, in the {Name(kind)} player's median run",
                drought <= MaxCardDrought, median is null ? "no run" : $"longest {F(drought)} s; seed {median.Seed}"));
        }

        var copyId = TechId.Copy;
        var neverBought = new List<string>();
        foreach (var entry in glossary.entries)
        {
            // Glossary entries without a technology in the table are passed over, the copy
            // technology is judged separately below, and an id listed twice in the glossary is
            // reported once.
            if (technologies.Has(entry.id) && entry.id != copyId && strong.RunsBuying(entry.id) == 0
                && !neverBought.Contains(Id(entry.id)))
                neverBought.Add(Id(entry.id));
        }
        goals.Add(new GoalResult("every technology is bought by the strong player in some run", neverBought.Count == 0,
            (neverBought.Count == 0 ? "all bought" : "never bought: " + string.Join(" ", neverBought))
            + $" (#{copyId}: bought in {strong.RunsBuying(copyId)} runs, see below)"));
        if (technologies.Has(copyId) && glossary.Get(copyId) is not null)
        {
            // The result is still worked out from the runs, but it is marked exempt and shows the
            // reason in place of a measurement.
            goals.Add(new GoalResult($"technology #{copyId} is bought by the strong player in some run", strong.RunsBuying(copyId) > 0,
                CopyExemptReason)
            { Exempt = true });
        }

        // Technology ids count from 1, so 0 can mean that nothing was spent. The strict comparison
        // keeps the lowest id when two shares are equal.
        var topId = 0;
        var topShare = 0.0;
        for (var id = 1; id <= strong.TechnologyCount; id++)
        {
            var s = strong.SpendShare(id);
            if (s > topShare)
            {
                topId = id;
                topShare = s;
            }
        }
        goals.Add(new GoalResult($"no technology holds more than {F(MaxSpendShare * 100)} % of the strong player's spending",
            topShare <= MaxSpendShare, topId == 0 ? "nothing spent" : $"largest: {Id(topId)} with {P(topShare)} %"));
        return goals;
    }

    /// <summary>The largest ratio of a quota to the one before it along a run, and the check that sets it (1 = the first).</summary>
    public static (double Ratio, int Check) LargestQuotaStep(IReadOnlyList<QuotaStep> checks)
    {
        // Quotas going 100 to 150 to 450 make steps of 1.5 and 3, so the result is (3, 2). An
        // empty list gives (0, 0), and among equal steps the earliest check is kept.
        ArgumentNullException.ThrowIfNull(checks);
        var worst = 0.0;
        var at = 0;
        for (var i = 0; i < checks.Count; i++)
        {
            // A quota of zero or less has no meaningful ratio to the next, so its step counts as
            // infinite and outranks every finite one.
            var step = checks[i].Met > 0 ? checks[i].Next / checks[i].Met : double.PositiveInfinity;
            if (step > worst)
            {
                worst = step;
                at = i + 1;
            }
        }
        return (worst, at);
    }

    /// <summary>The largest ratio between consecutive positive floors, and the 1-based rows of the two; 0, 0 with fewer than two.</summary>
    public static (double Ratio, int From, int To) LargestFloorStep(IReadOnlyList<double> floors)
    {
        // Rows without a positive floor are skipped and do not break the chain: 0, 10, 0, 30
        // compares 30 with 10 and returns ratio 3 from row 2 to row 4.
        ArgumentNullException.ThrowIfNull(floors);
        var worst = (Ratio: 0.0, From: 0, To: 0);
        var previous = -1;
        for (var i = 0; i < floors.Count; i++)
        {
            if (floors[i] <= 0)
                continue;
            if (previous >= 0 && floors[i] / floors[previous] > worst.Ratio)
                worst = (floors[i] / floors[previous], previous + 1, i + 1);
            // Holds the index of the last positive floor rather than its value, because the result
            // needs the row as well.
            previous = i;
        }
        return worst;
    }

    /// <summary>The check at which most bankrupt runs end (0 when none does) and how many end there.</summary>
    public static (int Check, int Runs) MostEnded(PlayerReport report)
    {
        // Runs that reached the time cap are not bankruptcies and play no part here. On a tie the
        // check listed first by the report wins.
        ArgumentNullException.ThrowIfNull(report);
        var check = 0;
        var runs = 0;
        foreach (var (c, n) in report.BankruptciesByCheck())
        {
            if (n > runs)
            {
                check = c;
                runs = n;
            }
        }
        return (check, runs);
    }

    /// <summary>
    /// A run that passed no check meets the goal, as there is no step to judge. Without a trace the
    /// largest step stored in the run is used, and the text cannot name the check or the quotas.
    /// </summary>
    private static GoalResult QuotaStepGoal(PlayerKind kind, RunResult? median)
    {
        var goal = $"along the {Name(kind)} player's median run each check's quota is at most {F(MaxMedianQuotaStep)}x the one before";
        if (median is null || median.Intervals == 0)
            return new GoalResult(goal, true, "no check passed, no step to measure");
        if (median.Trace is not { } trace || trace.Checks.Count == 0)
            return new GoalResult(goal, median.LargestQuotaStep <= MaxMedianQuotaStep, $"largest {R(median.LargestQuotaStep)}x; seed {median.Seed}");
        var (ratio, check) = LargestQuotaStep(trace.Checks);
        // The check number counts from 1, the trace's list from 0.
        var step = trace.Checks[check - 1];
        return new GoalResult(goal, ratio <= MaxMedianQuotaStep,
            $"largest {R(ratio)}x after check #{check} at {F(step.Time)} s ({N(step.Met)} -> {N(step.Next)}); seed {median.Seed}");
    }

    private static GoalResult MedianChecksGoal(string name, PlayerReport report, int checks)
    {
        var median = report.IntervalQuantile(0.5);
        return new GoalResult($"{name} player passes at least {checks} checks in the median", median >= checks, "median " + F(median) + " checks");
    }

    private static string Name(PlayerKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>
    /// A row number of 0 signals that no two positive floors could be compared, and the goal then
    /// counts as met. Otherwise the rows are 1-based, hence the subtraction when the floors are
    /// printed.
    /// </summary>
    private static GoalResult FloorStepGoal(IReadOnlyList<double> floors)
    {
        var goal = $"consecutive floors of dyn_demand.csv are at most {F(MaxQuotaStep)}x apart";
        var (ratio, from, to) = LargestFloorStep(floors);
        if (to == 0)
            return new GoalResult(goal, true, "fewer than two floors");
        return new GoalResult(goal, ratio <= MaxQuotaStep,
            $"largest {R(ratio)}x from row {from} to row {to} ({N(floors[from - 1])} -> {N(floors[to - 1])})");
    }

    /// <summary>
    /// The limit itself is enough: 25 of 100 runs meets a share of 0.25. With no runs the share is
    /// 0, which fails any goal above zero.
    /// </summary>
    private static GoalResult ShareGoal(string goal, int count, int total, double share)
    {
        var s = total > 0 ? (double)count / total : 0;
        return new GoalResult(goal, s >= share, $"{count}/{total} runs ({P(s)} %)");
    }

    private static string Id(int id) => "#" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The formatters use the invariant culture so that the report reads the same on every machine.
    /// They serve the text only; goals compare the unrounded values, so a ratio of 2.504 prints as
    /// 2.50 and still misses a limit of 2.5.
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction and prints a percentage without its sign, which the caller adds: 0.25
    /// becomes 25.0.
    /// </summary>
    private static string P(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture);

    private static string R(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);

    private static string N(double value) => value.ToString("0", CultureInfo.InvariantCulture);
}
