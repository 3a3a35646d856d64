using System.Globalization;
using System.Text;
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Sim;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.EndToEnd;

/// <summary>
/// The real program, headless, launched twice in a row on a settings folder where a crafted run.json was planted: each
/// launch presses start, plays a few seconds and quits the way the window's close button does, so it saves.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class PlantedSaveTests : IDisposable
{
    // The consent is stored, so the start continues the save (or begins a fresh run) once the SDK has passed.
    private const string StartAndQuit = """
        wait 30
        tap 540 820                 # 开始游戏
        wait 300
        quit
        """;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    // A fresh run of the shipped tables as the game writes it, with one value replaced.
    private static byte[] FreshSaveWith(string key, string json)
    {
        var assets = new FileAssetStore(FileAssetStore.DefaultRoot, new RecordingLog());
        var config = GameConfig.Load(assets, null);
        var game = new GameManager(new SimRandom(5), new ManualClock());
        game.Init(config, Glossary.Load(config.costGrowth, assets, null), NewsCatalog.Load(assets, null));
        var save = System.Text.Json.Nodes.JsonNode.Parse(game.SaveRun())!.AsObject();
        Assert.True(save.ContainsKey(key), $"the save has no {key}");
        save[key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        return Encoding.UTF8.GetBytes(save.ToJsonString());
    }

    [Theory]
    [InlineData("timeLeft", "1e39")]
    [InlineData("produceFxTimer", "1e39")]
    [InlineData("tokens", "-1e308")]
    public void A_save_no_run_can_hold_warns_once_is_kept_as_bad_and_two_launches_in_a_row_exit_cleanly(string key, string json)
    {
        var folder = temp.Combine("settings");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"{PrivacyPolicy.ConsentKey}\": \"{PrivacyPolicy.CurrentVersion}\"}}");
        var planted = FreshSaveWith(key, json);
        File.WriteAllBytes(Path.Combine(folder, RunSaveFile.FileName), planted);
        var script = temp.Write("start.txt", StartAndQuit);

        var first = Launch("--settings-dir", folder, "--script", script);
        var second = Launch("--settings-dir", folder, "--script", script);

        var warnings = (first + second).Split('\n').Where(line => line.Contains("[Save]", StringComparison.Ordinal) && line.StartsWith("warning", StringComparison.Ordinal)).ToArray();
        var warning = Assert.Single(warnings);
        Assert.Contains("cannot be continued (" + key, warning);
        Assert.Contains("run.json.bad", warning);
        Assert.Equal(planted, File.ReadAllBytes(Path.Combine(folder, RunSaveFile.FileName + RunSaveFile.BadSuffix)));
        // The first launch's fresh run was saved at its quit, and the second goes on with it.
        Assert.DoesNotContain("[Save] continuing", first);
        Assert.Contains("[Save] continuing the run", second);
    }

    private string Launch(params string[] args)
    {
        var (exitCode, log) = ProgramLaunchTests.Launch(temp.Path, TimeSpan.FromSeconds(120),
            ["--headless", "--fast", "--seed", 7.ToString(CultureInfo.InvariantCulture), .. args]);
        Assert.True(exitCode == 0, $"exit code {exitCode}; log:\n{log}");
        return log;
    }
}
