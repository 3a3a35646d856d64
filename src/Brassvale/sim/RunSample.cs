namespace Brassvale.Sim;

/// <summary>What the records read from a run at one moment; a value, so the bookkeeping can be fed without a simulation.</summary>
public readonly record struct RunSample
{
    public double SurvivalSeconds { get; init; }
    public int ChecksPassed { get; init; }
    public double Produced { get; init; }
    public double Tokens { get; init; }
    public double Rate { get; init; }
    public double PressValue { get; init; }
    public int MostCopies { get; init; }
    public double StormSeconds { get; init; }
    public double IntervalProduced { get; init; }
    public double Quota { get; init; }
    public float TimeLeft { get; init; }
    public bool Bankrupt { get; init; }

    private readonly IReadOnlyList<int>? unlocked;
    private readonly int unlockedCount;

    /// <summary>
    /// The technologies unlocked so far, in unlock order: the run's own list, not a copy, so it goes on growing after
    /// the sample is taken. The sample's own are its first <see cref="UnlockedCount"/>.
    /// </summary>
    public IReadOnlyList<int>? Unlocked
    {
        get => unlocked;
        init
        {
            unlocked = value;
            unlockedCount = value?.Count ?? 0;
        }
    }

    /// <summary>How many technologies were unlocked when the sample was taken.</summary>
    public int UnlockedCount => unlockedCount;

    /// <summary>The run as the simulation holds it now.</summary>
    public static RunSample Of(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var most = 0;
        for (var id = 1; id <= game.Technologies.Count; id++)
            most = Math.Max(most, game.CountOf(id));
        return new RunSample
        {
            SurvivalSeconds = game.SurvivalTime,
            ChecksPassed = game.DemandIndex,
            Produced = game.ProducedTotal,
            Tokens = game.Tokens,
            Rate = game.Rate,
            PressValue = game.ClickDisplayValue,
            MostCopies = most,
            StormSeconds = game.StormRemaining,
            IntervalProduced = game.IntervalProduced,
            Quota = game.Quota,
            TimeLeft = game.TimeLeft,
            Bankrupt = game.IsBankrupt,
            Unlocked = game.UnlockOrder,
        };
    }
}
