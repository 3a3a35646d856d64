using System.Diagnostics;
using Brassvale.Platform;

namespace Brassvale.Designer;

/// <summary>"brassvale balance": plays the reference players on the shipped tables and reports against the tuning goals.</summary>
public static class BalanceCommand
{
    private static readonly PlayerKind[] players = [PlayerKind.Passive, PlayerKind.Steady, PlayerKind.Strong];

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

        var reports = new PlayerReport[players.Length];
        for (var i = 0; i < players.Length; i++)
        {
            var started = Stopwatch.GetTimestamp();
            reports[i] = simulator.RunMany(players[i], options.Runs, options.Seed, parallel: !options.Serial);
            var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
            output.WriteLine();
            BalanceTable.WritePlayer(output, reports[i], simulator.Glossary);
            BalanceTable.WriteSpeed(output, reports[i], wall);
        }

        output.WriteLine();
        BalanceTable.WriteGoals(output, BalanceGoals.Evaluate(reports[0], reports[1], reports[2], simulator.Glossary));

        output.WriteLine();
        try
        {
            var outRoot = Path.GetFullPath(options.OutDirectory);
            Directory.CreateDirectory(outRoot);
            foreach (var report in reports)
            {
                if (report.MedianRun() is not { } run)
                    continue;
                var file = Path.Combine(outRoot, "balance-" + report.Kind.ToString().ToLowerInvariant() + ".png");
                File.WriteAllBytes(file, PngEncoder.Encode(RunPlot.Draw(run)));
                output.WriteLine($"plot: {file} (median run, seed {run.Seed}: {run.SurvivalTime:0.#} s, {run.Intervals} intervals;"
                    + " cyan = tokens, gold = quota, red dashes = bankruptcy)");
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
