/*
 * Measures how many seconds of play the balance simulator gets through per second of wall clock.
 * Each of the three player kinds gets one untimed run and then four timed ones, whose ratio is
 * printed and handed to Report. The simulated and wall seconds are also summed over the players
 * for a combined figure.
 */
using System.Diagnostics;
using Brassvale.Designer;
using Brassvale.Platform;

namespace Brassvale.Bench;

/// <summary>The designers' balance simulator on the shipped tables: simulated run time per wall-clock second, per player, one thread.</summary>
internal static class BalanceBench
{
    private const int Runs = 4;

    public static void Run()
    {
        var log = new CountingLog();
        var simulator = BalanceSimulator.Load(new FileAssetStore(FileAssetStore.DefaultRoot, log), log, 1800);
        Console.WriteLine($"balance simulator: {Runs} runs per player on the shipped tables, one thread, run cap {simulator.CapSeconds:F0} s");
        // Dividing the sums weights each player by its time: 3600 s in 2 s and 1800 s in 4 s give
        // 5400 / 6 = 900x, not the mean of 1800x and 450x.
        double allSimulated = 0, allWall = 0;
        foreach (var kind in new[] { PlayerKind.Passive, PlayerKind.Steady, PlayerKind.Strong })
        {
            // One short warm-up so the first player does not pay for the JIT.
            simulator.Run(kind, 999);
            double simulated = 0;
            var clock = Stopwatch.StartNew();
            // The seed arguments depend only on i, so each kind plays the same four seeds.
            for (var i = 0; i < Runs; i++)
                simulated += simulator.Run(kind, BalanceSimulator.RunSeed(1, i)).SurvivalTime;
            var wall = clock.Elapsed.TotalSeconds;
            allSimulated += simulated;
            allWall += wall;
            Console.WriteLine($"  {kind,-8} {simulated,8:F0} s played in {wall,6:F2} s = {simulated / wall,8:F0}x real time");
            Report.Info($"balance: {kind} player speed", $"{simulated / wall:F0}× real time");
        }
        Console.WriteLine($"  all players: {allSimulated / allWall:F0}x real time on one core ({Environment.ProcessorCount} cores run batches in parallel)");
        Report.Info("balance: all players, one core", $"{allSimulated / allWall:F0}× real time");
    }
}
