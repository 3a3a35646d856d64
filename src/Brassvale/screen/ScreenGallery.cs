using Brassvale.Platform;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>Builds one run-screen component alone on a canvas, so it can be looked at and photographed by itself.</summary>
public static class ScreenGallery
{
    public static readonly string[] Names = ["hud", "bankrupt", "toast", "token_fx"];

    /// <summary>
    /// Builds the scene <paramref name="name"/> under <paramref name="canvas"/>; false for a name it does not know.
    /// The simulation is driven through <paramref name="clock"/> where the scene needs time to pass.
    /// </summary>
    public static bool Build(string name, Element canvas, GameManager manager, ManualClock clock, IRandomSource random)
    {
        switch (name)
        {
            case "hud":
                GameHud.BuildDemo(canvas, manager);
                return true;
            case "bankrupt":
            {
                var hud = GameHud.BuildDemo(canvas, manager);
                // Let intervals run out until one misses its quota, taking the first card of any choice on the way.
                for (var i = 0; i < 100 && !manager.IsBankrupt; i++)
                {
                    if (manager.IsChoosing && manager.ChoiceOptions.Count > 0)
                        manager.SelectEntry(manager.ChoiceOptions[0]);
                    clock.Set(manager.TimeLeft + 0.1f);
                    manager.OnFrame();
                }
                clock.Set(0f);
                hud.Refresh();
                return true;
            }
            case "toast":
                NoticeToast.BuildDemo(canvas);
                return true;
            case "token_fx":
                TokenFxPool.BuildDemo(canvas, random);
                return true;
            default:
                return false;
        }
    }
}
