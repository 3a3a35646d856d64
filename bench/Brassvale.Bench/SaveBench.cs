/*
 * Times GameManager.SaveRun and TryLoadRun on one large run state and reports both p99 figures
 * through Report. Run loads the game's data, has LargestSave play a whole scripted run on a manual
 * clock, and hands the biggest byte array it saw to a second, fresh GameManager. That second game
 * then loads and saves the same bytes over and over, each call wrapped by Time. The playing game
 * and the measured game share only config, glossary and news.
 */
using System.Diagnostics;
using System.Globalization;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Bench;

/// <summary>
/// What a save and a load of the run cost the frame thread: the largest state a 30-minute run of the strong player
/// reaches (offer pool, pending choices, buffs, news index), written to bytes and read back. The disk write itself
/// happens on the file writer's thread and is not counted.
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// Upper bound for the p99 of saving and of loading alike; the medians and first calls are
    /// printed but not judged.
    /// </summary>
    private const double GoalMs = 1;
    private const int Repeats = 2000;

    public static void Run()
    {
        var log = new CountingLog();
        var assets = new FileAssetStore(FileAssetStore.DefaultRoot, log);
        var config = GameConfig.Load(assets, log);
        var glossary = Glossary.Load(config.costGrowth, assets, log);
        var news = NewsCatalog.Load(assets, log);
        var (largest, survived) = LargestSave(config, glossary, news);

        var game = new GameManager(new SimRandom(1), new ManualClock());
        game.Init(config, glossary, news);
        // The load comes before the first save, so that the save writes the large state and not
        // the nearly empty one that Init leaves.
        var coldLoad = Time(() => game.TryLoadRun(largest, out _));
        var coldSave = Time(() => game.SaveRun());
        var saves = new double[Repeats];
        var loads = new double[Repeats];
        for (var i = 0; i < Repeats; i++)
        {
            // Save and load alternate, so each save starts from a state that has just been read
            // from the same bytes.
            saves[i] = Time(() => game.SaveRun());
            loads[i] = Time(() => game.TryLoadRun(largest, out _));
        }

        Console.WriteLine(F("save: the largest state of a 30-minute strong run ({0} bytes, at {1:0} s)", largest.Length, survived));
        Console.WriteLine(F("  save to bytes: median {0:0.0000} ms, p99 {1:0.0000} ms, first {2:0.0000} ms",
            Stats.Median(saves), Stats.Quantile(saves, 0.99), coldSave));
        Console.WriteLine(F("  load from bytes: median {0:0.0000} ms, p99 {1:0.0000} ms, first {2:0.0000} ms",
            Stats.Median(loads), Stats.Quantile(loads, 0.99), coldLoad));
        Report.AtMost("save: run saved to bytes, p99", Stats.Quantile(saves, 0.99), GoalMs, " ms");
        Report.AtMost("save: run loaded from bytes, p99", Stats.Quantile(loads, 0.99), GoalMs, " ms");
    }

    // The strong player's run, played the way the balance simulator plays it, sampled once a second.
    private static (byte[] Save, double At) LargestSave(GameConfig config, Glossary glossary, NewsCatalog news)
    {
        var clock = new ManualClock();
        // Set once and left alone: each OnFrame of this run reads the same frame length, however
        // long the real frame takes.
        clock.Set(BalanceSimulator.FrameSeconds);
        var game = new GameManager(new SimRandom(20260101), clock);
        game.Init(config, glossary, news);
        var player = BalancePlayer.Create(PlayerKind.Strong, config, glossary);
        var largest = game.SaveRun();
        var at = 0.0;
        var pressesPerFrame = player.PressesPerSecond / BalanceSimulator.FramesPerSecond;
        long presses = 0;
        // The frame limit of 216,000 ends the loop even if SurvivalTime never gets to 1800.
        for (long frame = 0; frame < 60L * 60 * 60 && !game.IsBankrupt && game.SurvivalTime < 1800; frame++)
        {
            while (game.IsChoosing && game.ChoiceOptions.Count > 0)
            {
                var pick = player.PickCard(game);
                game.SelectEntry(game.ChoiceOptions.Contains(pick) ? pick : game.ChoiceOptions[0]);
            }
            // Counts presses due since the start, so fractions carry over: at 0.1 presses per
            // frame the first falls in frame 9. The 1e-9 keeps a product just under a whole number
            // from losing its press to the next frame.
            for (var due = (long)Math.Floor((frame + 1) * pressesPerFrame + 1e-9); presses < due; presses++)
                game.Click();
            if (frame % 6 == 0)
            {
                for (var i = 0; i < 500; i++)
                {
                    var id = player.NextPurchase(game);
                    // Read before TryBuy, so OnBought is told the cost quoted before the purchase.
                    var price = game.NextCost(id);
                    if (!game.Technologies.Has(id) || !game.TryBuy(id))
                        break;
                    player.OnBought(game, id, price);
                }
            }
            game.OnFrame();
            // Strictly longer, so among saves of equal length the earliest is kept with its time.
            if (frame % 60 == 0 && game.SaveRun() is var save && save.Length > largest.Length)
                (largest, at) = (save, game.SurvivalTime);
        }
        return (largest, at);
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stats.Ms(Stopwatch.GetTimestamp() - start);
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
