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

    /// <summary>The closest two presses come: the game's hold cadence, which no finger beats for long.</summary>
    public const double MinPressSeconds = 0.12;

    /// <summary>Frames between two presses at the quickest: the first whole frame at least <see cref="MinPressSeconds"/> on.</summary>
    public static readonly int MinPressFrames = (int)Math.Ceiling(MinPressSeconds * FramesPerSecond - 1e-9);

    /// <summary>The most presses a second a player can make, frames being whole.</summary>
    public static double MaxPressesPerSecond => (double)FramesPerSecond / MinPressFrames;

    // A player looks at the drawer at most ten times a second.
    public const int DecisionFrames = 6;

    /// <summary>Frames a purchase takes (the tap on the drawer's row): no press, no other purchase meanwhile; three a second at most.</summary>
    public const int PurchaseFrames = 20;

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
    public float CapSeconds { get; init; } = BalanceOptions.DefaultCapSeconds;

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

    /// <summary>
    /// One run with a fresh game; the player object must not have played before. <paramref name="observe"/> hears
    /// every action of the player, with the frame and whether the player was away then.
    /// </summary>
    public RunResult Run(BalancePlayer player, int seed, bool keepTrace = true, Action<PlayerAction>? observe = null)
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
        var locked = glossary.entries.Select(e => e.id).Where(technologies.Has).Distinct().Count();

        var lastOffer = 0.0;
        var longestWithoutCard = 0.0;
        var lastAffordable = 0.0;
        var longestUnaffordable = 0.0;
        var largestStep = 0.0;
        game.OnChoiceNeeded += () =>
        {
            longestWithoutCard = Math.Max(longestWithoutCard, game.SurvivalTime - lastOffer);
            lastOffer = game.SurvivalTime;
        };

        // Frames are counted so that a run held for ever (no card can be taken) still ends.
        var maxFrames = (long)(CapSeconds * FramesPerSecond) * 3 + FramesPerSecond * 600;
        long presses = 0;
        long pickFrame = -1;
        long busyUntil = 0;
        long nextPress = 0;
        var nextSample = 0f;
        for (long frame = 0; frame < maxFrames && !game.IsBankrupt && game.SurvivalTime < CapSeconds; frame++)
        {
            var due = player.PressesDue(frame);
            var away = player.IsAway(frame);

            // Cards: seen only at the screen, taken after the player's reaction; put aside by a player who defers.
            if (game.IsChoosing)
            {
                if (away && player.DefersChoicesWhileAway && game.DeferChoice())
                {
                    pickFrame = -1;
                    observe?.Invoke(new PlayerAction(frame, PlayerActionKind.Defer, away));
                }
                else if (!away)
                {
                    if (pickFrame < 0)
                        pickFrame = frame + Math.Max(1, (long)Math.Round(player.ReactionSeconds() * FramesPerSecond));
                    if (frame >= pickFrame)
                    {
                        TakeCard(game, player, picks);
                        pickFrame = -1;
                        observe?.Invoke(new PlayerAction(frame, PlayerActionKind.Pick, away));
                    }
                }
            }
            else if (game.IsChoiceDeferred && !away && game.ReopenChoice())
                observe?.Invoke(new PlayerAction(frame, PlayerActionKind.Reopen, away));

            // Presses: none while a card covers the factory, while away or while a purchase is being made, and
            // never two closer than the hold cadence; a press that could not be made is not made up for later.
            var free = !game.IsChoosing && !away && frame >= busyUntil;
            if (free && presses < due && frame >= nextPress)
            {
                game.Click();
                nextPress = frame + MinPressFrames;
                observe?.Invoke(new PlayerAction(frame, PlayerActionKind.Press, away));
            }
            presses = due;

            // Looked at as often as a player can look at the drawer, before this look's purchase takes what it found.
            if (frame % DecisionFrames == 0)
            {
                if (game.UnlockCount == 0 || SteadyPlayer.CheapestAffordable(game) != 0)
                    lastAffordable = game.SurvivalTime;
                else
                    longestUnaffordable = Math.Max(longestUnaffordable, game.SurvivalTime - lastAffordable);
            }

            if (free && frame % DecisionFrames == 0 && Shop(game, player, purchases, spent))
            {
                busyUntil = frame + PurchaseFrames;
                observe?.Invoke(new PlayerAction(frame, PlayerActionKind.Purchase, away));
            }

            if (trace is not null && game.SurvivalTime >= nextSample)
            {
                trace.Add((float)game.SurvivalTime, game.Tokens, game.Quota, game.IntervalProduced);
                nextSample += 1;
            }

            var checks = game.DemandIndex;
            var quota = game.Quota;
            var produced = game.IntervalProduced;
            game.OnFrame();
            if (game.DemandIndex != checks)
            {
                largestStep = Math.Max(largestStep, quota > 0 ? game.Quota / quota : double.PositiveInfinity);
                trace?.AddCheck((float)game.SurvivalTime, produced, quota, game.Quota);
            }
        }
        trace?.Add((float)game.SurvivalTime, game.Tokens, game.Quota, game.IntervalProduced);
        // The last stretch counts while something is still to be offered.
        if (game.UnlockCount < locked)
            longestWithoutCard = Math.Max(longestWithoutCard, game.SurvivalTime - lastOffer);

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
            LargestQuotaStep = largestStep,
            LongestWithoutCard = (float)longestWithoutCard,
            LongestUnaffordable = (float)longestUnaffordable,
            Trace = trace,
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
        };
    }

    private static void TakeCard(GameManager game, BalancePlayer player, int[] picks)
    {
        var options = game.ChoiceOptions;
        if (options.Count == 0)
            return;
        var id = player.PickCard(game);
        if (!options.Contains(id))
            id = options[0];
        game.SelectEntry(id);
        picks[id]++;
    }

    // One purchase at a look, if the player wants one and it goes through.
    private static bool Shop(GameManager game, BalancePlayer player, int[] purchases, double[] spent)
    {
        var id = player.NextPurchase(game);
        if (!game.Technologies.Has(id))
            return false;
        var price = game.NextCost(id);
        if (!game.TryBuy(id))
            return false;
        purchases[id]++;
        spent[id] += price;
        player.OnBought(game, id, price);
        return true;
    }
}
