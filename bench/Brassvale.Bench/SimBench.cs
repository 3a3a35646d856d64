using System.Diagnostics;
using System.Globalization;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Bench;

/// <summary>
/// The simulation's heaviest frame step: 250 auto-clickers at the 0.02 s floor and a 1 s frame, so every step
/// owes 30 bursts of 100 clicks. Every click also rolls a crit and applies the final-moment and Schrödinger
/// multipliers, and automatic production rolls its auto-crit, so nothing cheap is left out.
/// </summary>
public static class SimBench
{
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int WarmupFrames = 3000;
    private const int MeasuredFrames = 5000;
    private const int AllocationFrames = 2000;

    public static void Run()
    {
        var (game, clock) = BuildWorstCase();
        var bursts = 0;
        game.OnProduced += (source, _) =>
        {
            if (source == TokenSource.AutoClick)
            {
                bursts++;
            }
        };

        clock.Set(1f);
        for (var i = 0; i < WarmupFrames; i++)
        {
            game.OnFrame();
        }

        bursts = 0;
        var samples = new double[MeasuredFrames];
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.OnFrame();
            samples[i] = (Stopwatch.GetTimestamp() - start) * ticksToMs;
        }

        var burstsPerFrame = bursts / (double)MeasuredFrames;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < AllocationFrames; i++)
        {
            game.OnFrame();
        }

        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)AllocationFrames;

        Array.Sort(samples);
        var mean = 0.0;
        foreach (var s in samples)
        {
            mean += s;
        }

        mean /= samples.Length;
        var median = samples[samples.Length / 2];
        var p99 = samples[(int)(samples.Length * 0.99)];

        Console.WriteLine("sim: worst-case frame step (250 × technology 7 at 0.02 s, 1 s frame, crits on every click)");
        Console.WriteLine(F("  bursts per frame {0:0.0} × {1} clicks; {2} measured frames after {3} warm-up frames",
            burstsPerFrame, game.CountOf(7) < 100 ? game.CountOf(7) : 100, MeasuredFrames, WarmupFrames));
        Console.WriteLine(F("  frame step: median {0:0.0000} ms, mean {1:0.0000} ms, p99 {2:0.0000} ms, max {3:0.0000} ms",
            median, mean, p99, samples[^1]));
        Console.WriteLine(F("  share of a 16.7 ms frame: median {0:0.000} %, p99 {1:0.000} % (goal ≤ 1 %: {2})",
            median / FrameBudgetMs * 100, p99 / FrameBudgetMs * 100, median / FrameBudgetMs <= 0.01 ? "met" : "MISSED"));
        Console.WriteLine(F("  managed bytes allocated per frame step: {0:0.##} (goal 0: {1})",
            bytesPerFrame, bytesPerFrame == 0 ? "met" : "MISSED"));
        Report.AtMost("sim: worst-case frame step, median, share of 16.7 ms", median / FrameBudgetMs * 100, 1, " %");
        Report.Info("sim: worst-case frame step, p99, share of 16.7 ms", F("{0:0.000} % (scheduling jitter included)", p99 / FrameBudgetMs * 100));
        Report.Zero("sim: bytes allocated per worst-case frame step", bytesPerFrame, " B");
    }

    // A real run brought into that state the way a player would: milestones open offers, picks unlock, free
    // copies are bought.
    private static (GameManager Game, ManualClock Clock) BuildWorstCase()
    {
        var config = new GameConfig { demandInterval = 1e9f, startRate = 5 };
        config.demand.Add(0);
        config.tokenTriggers.AddRange([1, 1, 1, 1, 1, 1]);

        var glossary = new Glossary();
        glossary.entries.AddRange(
        [
            Entry(1, p1: 10),
            Entry(2),                               // stays on offer so every pick has an offer to come from
            Entry(5, p1: 500),                      // crit chance 0.5 per copy: every click rolls
            Entry(7, p1: 0.02),
            Entry(11, p1: 500),
            Entry(19, p1: 10, p2: 1e9),             // the final moment never ends
            Entry(21, p1: 0.9, p2: 1.1, p3: 0.1),   // redrawn every frame
        ]);

        var clock = new ManualClock();
        var game = new GameManager(new UniformRandom(12345), clock);
        game.Init(config, glossary, new NewsCatalog());

        game.Click();
        clock.Set(0);
        game.OnFrame();
        foreach (var id in new[] { 7, 5, 1, 11, 19, 21 })
        {
            game.SelectEntry(id);
        }

        game.TryBuyMany(7, 249);
        if (game.CountOf(7) != 250 || game.IsChoosing)
        {
            throw new InvalidOperationException("the benchmark run did not reach 250 auto-clickers");
        }

        return (game, clock);
    }

    private static GlossaryEntry Entry(int id, double p1 = 0, double p2 = 0, double p3 = 0) =>
        new() { id = id, name = "T" + id.ToString(CultureInfo.InvariantCulture), param1 = p1, param2 = p2, param3 = p3 };

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
