namespace Brassvale.Designer;

/// <summary>What one simulated run came to.</summary>
public sealed class RunResult
{
    public required int Seed { get; init; }

    /// <summary>Seconds the run lasted: to bankruptcy, or to the time cap.</summary>
    public required float SurvivalTime { get; init; }

    /// <summary>Demand checks passed.</summary>
    public required int Intervals { get; init; }

    public required bool Bankrupt { get; init; }

    /// <summary>Copies the player bought (not picked or won), by technology id.</summary>
    public required int[] Purchases { get; init; }

    /// <summary>Tokens the player paid, by technology id.</summary>
    public required double[] Spent { get; init; }

    /// <summary>Cards taken, by technology id.</summary>
    public required int[] Picks { get; init; }

    /// <summary>The largest ratio of a quota to the one it followed at a passed check; 0 when none passed.</summary>
    public double LargestQuotaStep { get; init; }

    /// <summary>The longest stretch of play, in seconds, without a card offered while something was still locked.</summary>
    public float LongestWithoutCard { get; init; }

    /// <summary>The longest stretch of play, in seconds, with technologies unlocked but none affordable.</summary>
    public float LongestUnaffordable { get; init; }

    /// <summary>The run's curve; only kept when asked for (a batch keeps none).</summary>
    public RunTrace? Trace { get; init; }

    /// <summary>Wall-clock time the run took on its thread, in seconds.</summary>
    public double WallSeconds { get; set; }
}
