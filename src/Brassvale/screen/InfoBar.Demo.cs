using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The drawer alone, open over a run with six technologies, a storm and tokens for batch purchases.
public sealed partial class InfoBar
{
    private static readonly int[] DemoPicks = [1, 2, 14, 5, 13, 6];

    /// <summary>
    /// An open drawer on <paramref name="parent"/>. A fresh <paramref name="manager"/> is first played forward by
    /// presses and picks until six technologies are unlocked and a ×10 batch is affordable.
    /// </summary>
    public static InfoBar BuildDemo(Element parent, GameManager manager)
    {
        if (manager.UnlockCount == 0)
            PlayDemoRun(manager);
        var bar = parent.AddComponent(new InfoBar());
        bar.Build(parent, manager);
        bar.Rebuild();
        bar.SetExpanded(true);
        return bar;
    }

    private static void PlayDemoRun(GameManager manager)
    {
        foreach (var id in DemoPicks)
        {
            // Presses earn the next production milestone; a frame step opens its choice.
            for (var i = 0; i < 2000 && !manager.IsChoosing; i++)
            {
                PressTimes(manager, 500);
                manager.OnFrame();
            }
            if (!manager.IsChoosing)
                return;
            manager.SelectEntry(id);
        }
        for (var i = 0; i < 2_000_000 && manager.Tokens < manager.BatchCost(2, 10); i++)
            manager.Click();
    }

    internal static void PressTimes(GameManager manager, int presses)
    {
        for (var i = 0; i < presses; i++)
            manager.Click();
    }
}
