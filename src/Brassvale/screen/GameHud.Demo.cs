using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// A HUD on its own, over whatever run the simulation holds, for looking at it outside the game.
public sealed partial class GameHud
{
    public const string DemoNews = "快讯：城东新厂投产，全市 token 产量一夜翻番";

    /// <summary>Builds a HUD on a stretched "game_layer" under <paramref name="parent"/>, presses a few times, and shows it with a news item.</summary>
    public static GameHud BuildDemo(Element parent, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", parent));
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, manager.ResetRun, null, manager);
        for (var i = 0; i < 25; i++)
            manager.Click();
        hud.SetNews(DemoNews);
        hud.TickNews(2f);
        hud.Refresh();
        return hud;
    }
}
