using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Designer;

/// <summary>The targets the shipped tuning is meant to hit, checked against simulated runs.</summary>
public static class BalanceGoals
{
    public const int SteadyMedianIntervals = 10;
    public const double LastStageSeconds = 900;
    public const double LastStageShare = 0.25;
    public const double MaxSpendShare = 0.40;

    public static List<GoalResult> Evaluate(PlayerReport passive, PlayerReport steady, PlayerReport strong, Glossary glossary)
    {
        var goals = new List<GoalResult>();

        var failedFirst = passive.Runs.Count(r => r.Bankrupt && r.Intervals == 0);
        goals.Add(new GoalResult("passive player goes bankrupt at the first check",
            passive.Runs.Count > 0 && failedFirst == passive.Runs.Count,
            $"{failedFirst}/{passive.Runs.Count} runs"));

        var median = steady.IntervalQuantile(0.5);
        goals.Add(new GoalResult($"steady player survives at least {SteadyMedianIntervals} intervals in the median",
            median >= SteadyMedianIntervals, "median " + F(median) + " intervals"));

        var reached = steady.RunsReaching(LastStageSeconds);
        var share = steady.Runs.Count > 0 ? (double)reached / steady.Runs.Count : 0;
        goals.Add(new GoalResult($"steady player reaches {F(LastStageSeconds)} s in at least {F(LastStageShare * 100)} % of runs",
            share >= LastStageShare, $"{reached}/{steady.Runs.Count} runs ({F(share * 100)} %)"));

        var strongMedian = strong.SurvivalQuantile(0.5);
        var steadyMedian = steady.SurvivalQuantile(0.5);
        var longer = strongMedian > steadyMedian
            || (strongMedian == steadyMedian && strong.MeanSurvival > steady.MeanSurvival);
        goals.Add(new GoalResult("strong player survives longer than the steady one", longer,
            $"median {F(strongMedian)} s vs {F(steadyMedian)} s, mean {F(strong.MeanSurvival)} s vs {F(steady.MeanSurvival)} s"));

        var neverBought = new List<string>();
        foreach (var entry in glossary.entries)
        {
            if (entry.id >= 1 && entry.id <= strong.TechnologyCount && strong.RunsBuying(entry.id) == 0
                && !neverBought.Contains(Id(entry.id)))
                neverBought.Add(Id(entry.id));
        }
        goals.Add(new GoalResult("every technology is bought by the strong player in some run", neverBought.Count == 0,
            neverBought.Count == 0 ? "all bought" : "never bought: " + string.Join(" ", neverBought)));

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
            topShare <= MaxSpendShare, topId == 0 ? "nothing spent" : $"largest: {Id(topId)} with {F(topShare * 100)} %"));

        return goals;
    }

    private static string Id(int id) => "#" + id.ToString(CultureInfo.InvariantCulture);

    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
