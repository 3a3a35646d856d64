/*
 * Plays batches of simulated games from the command line and prints how they measure up. Arguments
 * and the asset folder are checked first, then one simulator serves all players in turn. Each
 * batch leaves a report and, where it has one, a median run replayed from its seed; both are
 * collected by player kind, since the goals compare players with each other and can only be
 * evaluated once the loop is done. The plots come last and draw the same replayed runs. Results
 * and error messages go to the one writer passed in.
 */
using System.Diagnostics;
using Brassvale.Platform;

namespace Brassvale.Designer;

/// <summary>"brassvale balance": plays the reference players on the shipped tables and reports against the tuning goals.</summary>
public static class BalanceCommand
{
    /// <summary>
    /// This is also the order of the printed sections and the plots. BalanceGoals.Evaluate looks up
    /// Passive, Casual, Steady, Strong and Idle without a fallback, so dropping one of them here
    /// makes it throw; only Distracted may be missing there.
    /// </summary>
    private static readonly PlayerKind[] players =
        [PlayerKind.Passive, PlayerKind.Distracted, PlayerKind.Casual, PlayerKind.Steady, PlayerKind.Strong, PlayerKind.Idle];

    // Runs played and thrown away before a player's batch is timed, so its speed is not the compiler's.
    private const int WarmUpRuns = 4;

    /// <summary>Exit code 0 when the report was made (whatever the goals say), 1 when it could not be, 2 for bad arguments.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var options = BalanceOptions.Parse(args, out var error);
        if (options is null)
        {
            output.WriteLine("balance: " + error);
            output.WriteLine(BalanceOptions.Usage);
            return 2;
        }

        var assetsRoot = Path.GetFullPath(options.AssetsDirectory ?? FileAssetStore.DefaultRoot);
        if (!Directory.Exists(assetsRoot))
        {
            output.WriteLine($"balance: asset folder \"{assetsRoot}\" not found (give another with --assets DIR)");
            return 1;
        }

        var log = new StderrLog(output);
        var simulator = BalanceSimulator.Load(new FileAssetStore(assetsRoot, log), log, options.CapSeconds);
        output.WriteLine($"balance: {options.Runs} runs per player, seed {options.Seed}, assets {assetsRoot}, "
            + (options.Serial ? "one core" : $"up to {Environment.ProcessorCount} cores"));

        var reports = new Dictionary<PlayerKind, PlayerReport>();
        var medians = new Dictionary<PlayerKind, RunResult>();
        foreach (var kind in players)
        {
            // These runs end before the timestamp is taken, so the measured wall time covers the
            // batch alone.
            for (var i = 0; i < WarmUpRuns; i++)
                simulator.Run(kind, BalanceSimulator.RunSeed(options.Seed, i), keepTrace: false);
            var started = Stopwatch.GetTimestamp();
            var report = simulator.RunMany(kind, options.Runs, options.Seed, parallel: !options.Serial);
            var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            reports[kind] = report;
            output.WriteLine();
            BalanceTable.WritePlayer(output, report, simulator.Glossary);
            // Batches keep no traces: the run that is plotted is played again from its seed.
            if (report.MedianRun() is { } median)
            {
                // A player whose batch yields no median run gets no entry, so the goals and the
                // plot loop must both cope with a missing kind.
                medians[kind] = simulator.Run(kind, median.Seed);
                BalanceTable.WriteMedianRun(output, medians[kind]);
            }
            BalanceTable.WriteSpeed(output, report, wall);
        }

        output.WriteLine();
        BalanceTable.WriteGoals(output, BalanceGoals.Evaluate(reports, medians,
            simulator.Config.dynFloor, simulator.Glossary, simulator.Technologies, simulator.Config.demandInterval));

        output.WriteLine();
        // The whole report is printed by now, so a disk error costs only plots: those already
        // written stay, the rest are skipped and the exit code becomes 1.
        try
        {
            var outRoot = Path.GetFullPath(options.OutDirectory);
            Directory.CreateDirectory(outRoot);
            foreach (var kind in players)
            {
                if (!medians.TryGetValue(kind, out var run))
                    continue;
                // The name holds the player but not the seed (Steady gives balance-steady.png), so
                // a later run into the same folder overwrites the earlier plots.
                var file = Path.Combine(outRoot, "balance-" + kind.ToString().ToLowerInvariant() + ".png");
                File.WriteAllBytes(file, PngEncoder.Encode(RunPlot.Draw(run)));
                output.WriteLine($"plot: {file} (median run, seed {run.Seed}: {run.SurvivalTime:0.#} s, {run.Intervals} intervals;"
                    + " thick cyan = produced this interval, gold = quota, thin grey = token stock, white ticks = a check's quota step, red dashes = bankruptcy)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("balance: could not write the plots: " + e.Message);
            return 1;
        }
        return 0;
    }
}
