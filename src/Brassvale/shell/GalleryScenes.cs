using Brassvale.Screen;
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
        new("bankrupt", true, BuildBankrupt),
        new("toast", true, stage => NoticeToast.BuildDemo(stage.Canvas)),
        new("token_fx", true, stage => TokenFxPool.BuildDemo(stage.Canvas, stage.Random)),
        new("drawer", true, stage => InfoBar.BuildDemo(stage.Canvas, stage.Run)),
        new("choice", true, stage => ChoicePanel.BuildDemo(stage.Canvas, stage.Run)),
        new("stats", true, stage => StatsPanel.BuildDemo(stage.Canvas, stage.Run)),
    ];

    public static IEnumerable<string> Names => All.Select(scene => scene.Name);

    public static GalleryScene? Find(string name) => All.FirstOrDefault(scene => scene.Name == name);

    /// <summary>A HUD over a run whose intervals ran out until one missed its quota, the first card taken at every choice.</summary>
    private static void BuildBankrupt(GalleryStage stage)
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
    }
}
