namespace Brassvale.Designer;

/// <summary>The runs of one player and the figures the tables are made of.</summary>
public sealed class PlayerReport
{
    private readonly double[] survival;
    private readonly double[] intervals;

    /// <summary>The runs of one player over technologies 1 to <paramref name="technologyCount"/>.</summary>
    public PlayerReport(PlayerKind kind, IReadOnlyList<RunResult> runs, float capSeconds, int technologyCount)
    {
        Kind = kind;
        Runs = runs;
        CapSeconds = capSeconds;
        TechnologyCount = technologyCount;
        survival = new double[runs.Count];
        intervals = new double[runs.Count];
        for (var i = 0; i < runs.Count; i++)
        {
            survival[i] = runs[i].SurvivalTime;
            intervals[i] = runs[i].Intervals;
        }
        Array.Sort(survival);
        Array.Sort(intervals);
    }

    public PlayerKind Kind { get; }

    public IReadOnlyList<RunResult> Runs { get; }

    public float CapSeconds { get; }

    /// <summary>The last technology id the runs' tables are kept for.</summary>
    public int TechnologyCount { get; }

    public double SurvivalQuantile(double q) => Quantiles.OfSorted(survival, q);

    public double IntervalQuantile(double q) => Quantiles.OfSorted(intervals, q);

    /// <summary>Runs that lasted at least this many seconds.</summary>
    public int RunsReaching(double seconds)
    {
        var n = 0;
        foreach (var run in Runs)
        {
            if (run.SurvivalTime >= seconds - 1e-3)
                n++;
        }
        return n;
    }

    public int BankruptRuns => Runs.Count(r => r.Bankrupt);

    /// <summary>Share (0 to 1) of the runs lost at the very first check.</summary>
    public double LostAtFirstCheck => Runs.Count > 0 ? (double)Runs.Count(r => r.Bankrupt && r.Intervals == 0) / Runs.Count : 0;

    /// <summary>The q-quantile over all runs of each run's largest quota step (runs that passed no check left out).</summary>
    public double QuotaStepQuantile(double q) =>
        Quantiles.Of([.. Runs.Where(r => r.Intervals > 0).Select(r => r.LargestQuotaStep)], q);

    /// <summary>The q-quantile over all runs of the longest stretch without a card offered while something was locked.</summary>
    public double WithoutCardQuantile(double q) => Quantiles.Of([.. Runs.Select(r => (double)r.LongestWithoutCard)], q);

    /// <summary>The q-quantile over all runs of the longest stretch with nothing affordable.</summary>
    public double UnaffordableQuantile(double q) => Quantiles.Of([.. Runs.Select(r => (double)r.LongestUnaffordable)], q);

    /// <summary>Bankruptcies by the number of the check that failed (1 = the first check).</summary>
    public SortedDictionary<int, int> BankruptciesByCheck()
    {
        var table = new SortedDictionary<int, int>();
        foreach (var run in Runs)
        {
            if (!run.Bankrupt)
                continue;
            var check = run.Intervals + 1;
            table[check] = table.GetValueOrDefault(check) + 1;
        }
        return table;
    }

    public int TotalPurchases(int id) => Runs.Sum(r => r.Purchases[id]);

    public int RunsBuying(int id) => Runs.Count(r => r.Purchases[id] > 0);

    public int TotalPicks(int id) => Runs.Sum(r => r.Picks[id]);

    public double TotalSpent(int id) => Runs.Sum(r => r.Spent[id]);

    /// <summary>Share (0 to 1) of all tokens this player spent that went to one technology.</summary>
    public double SpendShare(int id)
    {
        var all = 0.0;
        for (var t = 1; t <= TechnologyCount; t++)
            all += TotalSpent(t);
        return all > 0 ? TotalSpent(id) / all : 0;
    }

    /// <summary>Simulated seconds per wall-clock second of the thread that ran them.</summary>
    public double SpeedFactor
    {
        get
        {
            var wall = Runs.Sum(r => r.WallSeconds);
            return wall > 0 ? Runs.Sum(r => (double)r.SurvivalTime) / wall : double.PositiveInfinity;
        }
    }

    /// <summary>The typical run: the one at the median of survival time (the lower middle for an even count).</summary>
    public RunResult? MedianRun()
    {
        if (Runs.Count == 0)
            return null;
        var order = Enumerable.Range(0, Runs.Count)
            .OrderBy(i => Runs[i].SurvivalTime)
            .ThenBy(i => Runs[i].Intervals)
            .ThenBy(i => i)
            .ToArray();
        return Runs[order[(order.Length - 1) / 2]];
    }
}
