/*
 * Runs a live game, shows one long notice, and compares its rectangle with three bars of the game
 * layer. It then presses until the technology choice opens and compares the child order of the two
 * panels.
 */
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>A notice in the real run: under the demand line and the ticker, and in front of a choice that opens after it.</summary>
public sealed class NoticePlacementTests
{
    [Fact]
    public void A_notice_keeps_clear_of_the_demand_line_and_ticker_and_stays_in_front_of_a_choice()
    {
        var rig = new ShellRig().FreeRun().Step();
        rig.Shell.HandleNotice("自动购买：获得 数据风暴 ×1、产能税 ×2、Ctrl+CV 复制 ×1，复制额外获得 3 个科技，本次共节省 12.5K token");
        rig.Step();

        var toast = rig.Shell.Toast!.Root!;
        var layer = rig.Shell.GameLayer!;
        Assert.True(toast.IsEffectivelyActive);
        foreach (var name in new[] { "demand_bar", "demand_progress", "news_bar" })
        {
            var line = layer.Find(name)!.Rect;
            Assert.True(toast.Rect.Top < line.Y, $"the notice reaches up to {toast.Rect.Top}, over {name} (bottom {line.Y})");
        }

        // Presses needed for the first trigger, rounded up so that a remainder still gets its
        // press: 25 tokens at 10 a press would take 3.
        var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
        for (var i = 0; i < needed; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step(2);

        var choice = rig.Shell.ChoicePanel!.Root!;
        Assert.True(choice.IsEffectivelyActive);
        Assert.True(toast.IsEffectivelyActive);
        // A later child draws over an earlier one, so the notice needs the higher index.
        Assert.True(layer.Children.ToList().IndexOf(toast) > layer.Children.ToList().IndexOf(choice), "the notice hides under the choice");
    }
}
