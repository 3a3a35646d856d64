using System.Globalization;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A process that saves the settings over and over (tests/SettingsChild, copied beside the tests) is killed at
/// random moments; whatever it leaves must read back as one whole generation of values, old or new.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;
    private const int Keys = 400;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string Dir => temp.Combine("brassvale");

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_a_new_file_never_a_broken_one()
    {
        Assert.True(File.Exists(SavingChild.Path), "the settings child was not built beside the tests: " + SavingChild.Path);
        var random = new Random(8);
        var outcomes = new List<int>();
        for (var kill = 0; kill < Kills; kill++)
        {
            WriteGeneration(0);
            // Half the kills wait for the saving loop, half may land in start-up or the first save.
            var waitForLoop = kill % 2 == 0;
            var delay = random.Next(0, waitForLoop ? 40 : 250);
            KillWhileSaving(waitForLoop, delay);

            var generation = ReadWholeGeneration(out var problem);
            Assert.True(problem == null, $"kill {kill} ({delay} ms{(waitForLoop ? " into the loop" : " after start")}): {problem}");
            outcomes.Add(generation);
        }
        var strays = Directory.GetFiles(Dir, ".settings.json.*.tmp");
        output.WriteLine($"generations left by {Kills} kills: {string.Join(", ", outcomes)}; {strays.Length} half-written saves left behind");

        // What the killed saves left behind goes with the next save once it is surely nobody's.
        foreach (var stray in strays)
            File.SetLastWriteTimeUtc(stray, DateTime.UtcNow.AddMinutes(-2));
        var fresh = Path.Combine(Dir, ".settings.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(fresh, "a save still in progress");
        WriteGeneration(1);
        Assert.Equal([Path.GetFileName(fresh), JsonSettingsStore.FileName], Directory.GetFiles(Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private void KillWhileSaving(bool waitForLoop, int delayMs) => SavingChild.KillWhileSaving([Dir], waitForLoop, delayMs);

    private void WriteGeneration(int generation)
    {
        var store = new JsonSettingsStore(Dir, new RecordingLog());
        store.SetInt("generation", generation);
        for (var i = 0; i < Keys; i++)
            store.SetString(Key(i), Value(generation));
        store.SetFloat("qv_music_volume", generation % 100 / 100f);
        store.Save();
    }

    /// <summary>The generation the file holds, with <paramref name="problem"/> set when it is not exactly one whole one.</summary>
    private int ReadWholeGeneration(out string? problem)
    {
        var log = new RecordingLog();
        var store = new JsonSettingsStore(Dir, log);
        problem = null;
        if (log.Warnings.Count > 0)
        {
            problem = "the file does not read: " + log.Warnings[0];
            return -1;
        }
        var generation = store.GetInt("generation", -1);
        if (generation < 0)
        {
            problem = "no generation in the file";
            return -1;
        }
        for (var i = 0; i < Keys; i++)
        {
            if (store.GetString(Key(i), "(missing)") is var value && value != Value(generation))
            {
                problem = $"generation {generation} holds \"{Key(i)}\" = \"{value}\"";
                return generation;
            }
        }
        if (store.GetFloat("qv_music_volume", -1f) != generation % 100 / 100f)
            problem = $"generation {generation} holds another volume";
        return generation;
    }

    private static string Key(int i) => "key_" + i.ToString(CultureInfo.InvariantCulture);

    // The same shape tests/SettingsChild writes.
    private static string Value(int generation) => generation.ToString(CultureInfo.InvariantCulture) + ":" + new string('科', 40);
}
