/*
 * Checks that a saved run survives the death of the process writing it. Each of the 50 rounds puts
 * a good save in place, lets the child save over it, kills the child after a random delay and
 * loads what is left into a new game. The good save has to be written before the child starts,
 * because a kill during start-up leaves nothing else to load. NewGame makes both the game that
 * writes it and the one that loads, so the two share a seed and a configuration.
 */
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Sim;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A process saving the run over and over (tests/SettingsChild in its "run" mode) is killed with SIGKILL at random
/// moments; the save it leaves must always be one the game continues, older or newer.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RunSaveKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string SavePath => temp.Combine(RunSaveFile.FileName);

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_run_that_continues()
    {
        Assert.True(File.Exists(SavingChild.Path), "the settings child was not built beside the tests: " + SavingChild.Path);
        // The fixed seed repeats the delays from run to run, though not the exact point in a save
        // where each kill lands.
        var random = new Random(9);
        var survived = new List<double>();
        for (var kill = 0; kill < Kills; kill++)
        {
            AtomicFile.Write(SavePath, NewGame().SaveRun());
            var waitForLoop = kill % 2 == 0;
            // The upper bound is exclusive: even rounds wait up to 39 ms after the child's
            // "ready", odd ones up to 249 ms from its start.
            var delay = random.Next(0, waitForLoop ? 40 : 250);
            KillWhileSaving(waitForLoop, delay);

            var game = NewGame();
            Assert.True(game.TryLoadRun(File.ReadAllBytes(SavePath), out var problem),
                $"kill {kill} ({delay} ms{(waitForLoop ? " into the loop" : " after start")}): {problem}");
            // Holds only while nothing was spent, so a file that loads but mixes two moments can
            // still fail here.
            Assert.Equal(game.ProducedTotal, game.Tokens);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SavePath));
            survived.Add(game.SurvivalTime);
        }
        output.WriteLine($"runs left by {Kills} kills, seconds survived: {string.Join(", ", survived.Select(s => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
        // The save put in place first has no time played, so a time above zero shows that the
        // child's own saves were tested too.
        Assert.Contains(survived, s => s > 0);
    }

    private static GameManager NewGame()
    {
        var game = new GameManager(new SimRandom(5), new ManualClock());
        game.Init(new GameConfig { demand = { 1e12 } }, new Glossary(), new NewsCatalog());
        return game;
    }

    private void KillWhileSaving(bool waitForLoop, int delayMs) => SavingChild.KillWhileSaving(["run", temp.Path], waitForLoop, delayMs);
}
