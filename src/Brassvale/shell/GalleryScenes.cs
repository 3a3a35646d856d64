using System.Text;
using System.Text.Json.Nodes;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// Every scene `--gallery NAME` can show, one component alone on the canvas. The command line takes exactly these
/// names; the README lists them and a test builds each one headless.
/// </summary>
public static class GalleryScenes
{
    public static readonly IReadOnlyList<GalleryScene> All =
    [
        new("ui", false, stage => Gallery.BuildUi(stage.Canvas)),
        new("hud", true, stage => GameHud.BuildDemo(stage.Canvas, stage.Run)),
        new("hud_1e300", true, BuildHugeHud),
        new("check_banner", true, BuildCheckBanner),
        new("bankrupt", true, stage => BuildBankrupt(stage)),
        new("bankrupt_record", true, BuildBankruptRecord),
        new("toast", true, stage => NoticeToast.BuildDemo(stage.Canvas, stage.Run)),
        new("token_fx", true, stage => TokenFxPool.BuildDemo(stage.Canvas, stage.Random)),
        new("drawer", true, stage => InfoBar.BuildDemo(stage.Canvas, stage.Run)),
        new("choice", true, stage => ChoicePanel.BuildDemo(stage.Canvas, stage.Run)),
        new("stats", true, stage => StatsPanel.BuildDemo(stage.Canvas, stage.Run)),
        new("career", true, BuildCareer),
    ];

    public static IEnumerable<string> Names => All.Select(scene => scene.Name);

    public static GalleryScene? Find(string name) => All.FirstOrDefault(scene => scene.Name == name);

    /// <summary>
    /// A HUD over a run that holds 10^300 tokens and owes a quota as large, with a billion copies of the first two
    /// technologies, loaded as a save brings it.
    /// </summary>
    private static void BuildHugeHud(GalleryStage stage)
    {
        var manager = stage.Run;
        var save = JsonNode.Parse(manager.SaveRun())!.AsObject();
        save["tokens"] = 1e300;
        save["producedTotal"] = 1e300;
        save["intervalProduced"] = 2.5e299;
        save["quotaBase"] = 1.25e300;
        save["unlocked"] = new JsonArray(1, 2);
        save["counts"] = new JsonObject { ["1"] = 1_000_000_000, ["2"] = 1_000_000_000 };
        if (!manager.TryLoadRun(Encoding.UTF8.GetBytes(save.ToJsonString()), out var problem))
            throw new InvalidOperationException("The gallery's huge run does not load: " + problem);
        GameHud.BuildDemo(stage.Canvas, manager);
    }

    /// <summary>A HUD whose first interval has just met its quota: the banner of the passed check over it.</summary>
    private static void BuildCheckBanner(GalleryStage stage)
    {
        var manager = stage.Run;
        var hud = GameHud.BuildDemo(stage.Canvas, manager);
        var banner = hud.Element.AddComponent(new CheckBanner());
        banner.Build(hud.Element, manager);
        for (var i = 0; i < 100 && manager.IntervalProduced < manager.Quota; i++)
            manager.Click();
        stage.RunClock.Set(manager.TimeLeft + 0.1f);
        manager.OnFrame();
        stage.RunClock.Set(0f);
        hud.Refresh();
    }

    /// <summary>A HUD over a run whose intervals ran out until one missed its quota, the first card taken at every choice.</summary>
    private static GameHud BuildBankrupt(GalleryStage stage)
    {
        var manager = stage.Run;
        var hud = GameHud.BuildDemo(stage.Canvas, manager);
        for (var i = 0; i < 100 && !manager.IsBankrupt; i++)
        {
            if (manager.IsChoosing && manager.ChoiceOptions.Count > 0)
                manager.SelectEntry(manager.ChoiceOptions[0]);
            stage.RunClock.Set(manager.TimeLeft + 0.1f);
            manager.OnFrame();
        }
        stage.RunClock.Set(0f);
        hud.Refresh();
        return hud;
    }

    /// <summary>The same verdict for a run that outlived the best before it: "新纪录！" beside the new best.</summary>
    private static void BuildBankruptRecord(GalleryStage stage)
    {
        var records = SampleRecords(stage, bestSeconds: 42);
        records.ContinueRun(default);
        var hud = BuildBankrupt(stage);
        records.Observe(RunSample.Of(stage.Run));
        hud.Records = records;
        hud.Refresh();
    }

    /// <summary>The stats panel on its second page: a player's records after a few evenings, some achievements earned.</summary>
    private static void BuildCareer(GalleryStage stage)
    {
        var panel = StatsPanel.BuildDemo(stage.Canvas, stage.Run);
        panel.Records = SampleRecords(stage, bestSeconds: 754.2);
        panel.ShowCareer(true);
    }

    private static RecordBook SampleRecords(GalleryStage stage, double bestSeconds)
    {
        var records = new PlayerRecords
        {
            BestSurvivalSeconds = bestSeconds,
            MostChecksPassed = 12,
            MostTokensInRun = 3.4e7,
            RunsStarted = 18,
            Bankruptcies = 17,
            TokensProduced = 1.2e8,
            Presses = 23456,
            TechnologiesBought = 412,
            PlaySeconds = 12300,
        };
        foreach (var id in new[] { "first_tech", "tech_10", "first_check", "checks_5", "checks_10", "survive_10m", "tokens_1m", "storm_60", "gamble_won", "first_bankruptcy", "runs_10", "presses_10k", "hour_played" })
            records.Achievements.Add(id);
        for (var id = 1; id <= 19; id++)
            records.TechnologiesUnlocked.Add(id);
        return new RecordBook(records, AchievementTable.Load(stage.Assets, stage.Log, null, AchievementRules.Has).Entries, stage.Run.Technologies.Count);
    }
}
