using System.Diagnostics;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Plays whole runs headless on the real <see cref="GameManager"/>: frames of 1/60 s on a manual clock, a seeded
/// random source per run, a scripted player pressing, picking and buying. Runs share only the read-only tables,
/// so they can go in parallel.
/// </summary>
public sealed class BalanceSimulator
{
    public const float FrameSeconds = 1f / 60;
    public const int FramesPerSecond = 60;

    // A player looks at the shop ten times a second; nobody buys faster than that by hand.
    private const int DecisionFrames = 6;
    private const int MaxPurchasesPerLook = 500;

    private readonly GameConfig config;
    private readonly Glossary glossary;
    private readonly NewsCatalog? news;
    private readonly TechnologyTable technologies;

    /// <summary>Runs on these tables; without a technology table, the game's own.</summary>
    public BalanceSimulator(GameConfig config, Glossary glossary, NewsCatalog? news, TechnologyTable? technologies = null)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.glossary = glossary ?? throw new ArgumentNullException(nameof(glossary));
        this.news = news;
        this.technologies = technologies ?? TechnologyTable.Shipped;
    }

    /// <summary>A run that survives this long (seconds) is stopped and counted as capped.</summary>
    public float CapSeconds { get; init; } = 1800;

    public GameConfig Config => config;

    public Glossary Glossary => glossary;

    public TechnologyTable Technologies => technologies;

    /// <summary>Reads the tables the way the game does at start-up.</summary>
    public static BalanceSimulator Load(IAssetReader assets, ILogSink? log, float capSeconds)
    {
        var config = GameConfig.Load(assets, log);
        var glossary = Glossary.Load(config.costGrowth, assets, log);
        var news = NewsCatalog.Load(assets, log);
        return new BalanceSimulator(config, glossary, news) { CapSeconds = capSeconds };
    }

    /// <summary>The random seed of one run of a batch: the same for every player, so they face the same luck.</summary>
    public static int RunSeed(int seed, int run) => unchecked(seed * 1_000_003 + run * 7_919 + 17);

    /// <summary>
    /// A batch of runs. Only what the tables need is kept of each run, not its trace, so memory stays flat in the
    /// number of runs: a plotted run is played again from its seed (<see cref="Run(PlayerKind, int, bool)"/>).
    /// </summary>
    public PlayerReport RunMany(PlayerKind kind, int runs, int seed, bool parallel = true)
    {
        var results = new RunResult[Math.Max(0, runs)];
        if (parallel)
            Parallel.For(0, results.Length, i => results[i] = Run(kind, RunSeed(seed, i), keepTrace: false));
        else
        {
            for (var i = 0; i < results.Length; i++)
                results[i] = Run(kind, RunSeed(seed, i), keepTrace: false);
        }
        return new PlayerReport(kind, results, CapSeconds, technologies.Count);
    }

    /// <summary>One run of a player of this kind; the same seed plays the same run again, trace and all.</summary>
    public RunResult Run(PlayerKind kind, int seed, bool keepTrace = true) =>
        Run(BalancePlayer.Create(kind, config, glossary, technologies, seed), seed, keepTrace);

    /// <summary>One run with a fresh game; the player object must not have played before.</summary>
    public RunResult Run(BalancePlayer player, int seed, bool keepTrace = true)
    {
        ArgumentNullException.ThrowIfNull(player);
        var started = Stopwatch.GetTimestamp();
        var clock = new ManualClock();
        clock.Set(FrameSeconds);
        var game = new GameManager(new SimRandom(seed), clock, technologies);
        game.Init(config, glossary, news);

        var slots = technologies.Count + 1;
        var purchases = new int[slots];
        var spent = new double[slots];
        var picks = new int[slots];
        var trace = keepTrace ? new RunTrace() : null;

        // Frames are counted so that a run held for ever (no card can be taken) still ends.
        var maxFrames = (long)(CapSeconds * FramesPerSecond) * 2 + FramesPerSecond * 60;
        long presses = 0;
        var nextSample = 0f;
        for (long frame = 0; frame < maxFrames && !game.IsBankrupt && game.SurvivalTime < CapSeconds; frame++)
        {
            TakeCards(game, player, picks);

            for (var due = player.PressesDue(frame); presses < due; presses++)
                game.Click();

            if (frame % DecisionFrames == 0)
                Shop(game, player, purchases, spent);

            if (trace is not null && game.SurvivalTime >= nextSample)
            {
                trace.Add((float)game.SurvivalTime, game.Tokens, game.Quota);
                nextSample += 1;
            }

            if (trace is null)
            {
                game.OnFrame();
                continue;
            }
            var checks = game.DemandIndex;
            var quota = game.Quota;
            var produced = game.IntervalProduced;
            game.OnFrame();
            if (game.DemandIndex != checks)
                trace.AddCheck((float)game.SurvivalTime, produced, quota, game.Quota);
        }
        trace?.Add((float)game.SurvivalTime, game.Tokens, game.Quota);

        return new RunResult
        {
            Seed = seed,
            // The report's times are floats; the run's own clock is a double and so does not drift.
            SurvivalTime = (float)game.SurvivalTime,
            Intervals = game.DemandIndex,
            Bankrupt = game.IsBankrupt,
            Purchases = purchases,
            Spent = spent,
            Picks = picks,
            Trace = trace,
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
        };
    }

    private static void TakeCards(GameManager game, BalancePlayer player, int[] picks)
    {
        while (game.IsChoosing && game.ChoiceOptions.Count > 0)
        {
            var options = game.ChoiceOptions;
            var id = player.PickCard(game);
            if (!options.Contains(id))
                id = options[0];
            game.SelectEntry(id);
            picks[id]++;
        }
    }

    private static void Shop(GameManager game, BalancePlayer player, int[] purchases, double[] spent)
    {
        for (var i = 0; i < MaxPurchasesPerLook; i++)
        {
            var id = player.NextPurchase(game);
            if (!game.Technologies.Has(id))
                return;
            var price = game.NextCost(id);
            if (!game.TryBuy(id))
                return;
            purchases[id]++;
            spent[id] += price;
            player.OnBought(game, id, price);
        }
    }
}
