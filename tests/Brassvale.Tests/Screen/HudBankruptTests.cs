/*
 * Checks the panel GameHud shows when a run misses its quota: when it appears, what it says and
 * what its restart button does. A test builds the HUD over a simulated run, moves the run past its
 * deadline with Step, then calls Tick or Refresh so that the HUD reads the new state before the
 * panel is examined. One press makes 10 tokens here, and the first quota is 500 unless the test
 * sets its own.
 */
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class HudBankruptTests() : CultureScope("zh-CN")
{
    /// <summary>
    /// A missing name, or an element whose graphic is not a Label, throws here, so renaming a panel
    /// element fails these tests before any text is compared.
    /// </summary>
    private static string Text(Element panel, string name) => ((Label)panel.Find(name)!.Graphic!).Text;

    [Fact]
    public void A_failed_check_brings_the_panel_to_the_front_within_one_refresh()
    {
        var sim = HudSim.Create();
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        // Screens built after the HUD (drawer, toast …) would otherwise draw over it.
        UiKit.Rect("later_screen", layer);
        hud.Tick(0f);
        Assert.False(hud.BankruptPanel.Active);

        // No presses were made, so the first quota is missed once the interval's 60 seconds are
        // over.
        sim.Step(61f);
        hud.Tick(0.1f);

        Assert.True(sim.Game.IsBankrupt);
        Assert.True(hud.BankruptPanel.Active);
        // Being the last child is what counts as in front, so the panel has to move past
        // later_screen, which was added after Build.
        Assert.Same(hud.BankruptPanel, layer.GetChild(layer.ChildCount - 1));
    }

    [Fact]
    public void The_panel_shows_the_missed_quota_the_tokens_reached_and_the_survival_time()
    {
        var sim = HudSim.Create(c => c.demandInterval = 125.9f);
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        sim.Step(125.9f);

        hud.Refresh();

        var panel = hud.BankruptPanel;
        Assert.Equal("工厂破产", Text(panel, "title"));
        Assert.Equal(GameHud.ColorWarn, ((Label)panel.Find("title")!.Graphic!).Color);
        Assert.Equal("本次需求更新前没有累积到目标 token", Text(panel, "subtitle"));
        Assert.Equal("本轮市场需求 500 token，工厂只生产了 0.00 token", Text(panel, "info"));
        // 125.9 seconds is 2 minutes and 5.9 seconds; the fraction is dropped, not rounded up to
        // 02:06.
        Assert.Equal("存活时间 02:05    累计 token 0.00", Text(panel, "survival"));
        // The full overlay takes the pointer while the panel's own graphic lets it through.
        Assert.True(panel.Find("overlay")!.Graphic!.ReceivesPointer);
        Assert.False(panel.Find("panel")!.Graphic!.ReceivesPointer);
    }

    [Fact]
    public void The_verdict_counts_what_the_run_made_not_the_stock_it_left()
    {
        // 120 made in the first interval passes 100; a copy is bought; 30 more miss the next 1000.
        var crit = HudSim.Tech(5, "暴击");
        crit.costBase = 50;
        var sim = HudSim.Create(c =>
        {
            c.demand.Clear();
            c.demand.AddRange([100, 1000]);
        }, HudSim.GlossaryOf(crit));
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        sim.Clicks(12);
        sim.Step(60f);
        Assert.True(sim.Game.IsChoosing);
        sim.Game.SelectEntry(5);
        // The purchase lowers the stock but not ProducedTotal, which sets apart the three amounts
        // compared below: stock, run total and interval production.
        Assert.True(sim.Game.TryBuy(5));
        sim.Clicks(3);
        sim.Step(61f);

        hud.Refresh();

        Assert.True(sim.Game.IsBankrupt);
        Assert.Equal(150, sim.Game.ProducedTotal);
        Assert.True(sim.Game.Tokens < 100);
        // Only the 3 presses since the passed check count against the quota of 1000, while the
        // survival line keeps the run's total of 120 + 30 = 150 and its 60 + 61 = 121 seconds.
        Assert.Equal("本轮市场需求 1.00K token，工厂只生产了 30.0 token", Text(hud.BankruptPanel, "info"));
        Assert.Equal("存活时间 02:01    累计 token 150", Text(hud.BankruptPanel, "survival"));
    }

    [Fact]
    public void Restart_calls_the_handler_and_the_next_refresh_hides_the_panel()
    {
        var sim = HudSim.Create();
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        var restarts = 0;
        // The HUD leaves the reset to the handler, which must reset the run before it refreshes,
        // or the refresh would still find a bankrupt run and keep the panel up.
        hud.Build(layer, () =>
        {
            restarts++;
            sim.Game.ResetRun();
            hud.Refresh();
        }, null, sim.Game);
        sim.Clicks(3);
        sim.Step(61f);
        hud.Refresh();
        Assert.True(hud.BankruptPanel.Active);
        Assert.Equal("本轮市场需求 500 token，工厂只生产了 30.0 token", Text(hud.BankruptPanel, "info"));

        var restart = hud.BankruptPanel.Find("restart")!;
        Assert.Equal("重新开始", Text(restart, "label"));
        restart.GetComponent<Button>()!.Click();

        Assert.Equal(1, restarts);
        Assert.False(sim.Game.IsBankrupt);
        Assert.False(hud.BankruptPanel.Active);
        Assert.Equal("0.00", ((Label)layer.Find("token_value")!.Graphic!).Text);
    }

    [Fact]
    public void Restart_without_a_handler_does_nothing()
    {
        var sim = HudSim.Create();
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        sim.Step(61f);
        hud.Refresh();

        // With a null handler the click must neither throw nor reset the run, so both the
        // bankruptcy and the panel stay.
        hud.RestartButton!.Click();

        Assert.True(sim.Game.IsBankrupt);
        Assert.True(hud.BankruptPanel.Active);
    }

    [Fact]
    public void The_restart_button_tints_as_the_panel_asks()
    {
        var hud = HudSim.GameLayer().AddComponent(new GameHud());
        hud.Build(hud.Element, null, null, HudSim.Create().Game);

        var tints = hud.RestartButton!.Colors;
        Assert.Equal(Transition.ColorTint, hud.RestartButton.Transition);
        Assert.Equal(UiColor.White, tints.Normal);
        Assert.Equal(new UiColor(0.8f, 0.92f, 1f), tints.Highlighted);
        Assert.Equal(new UiColor(0.7f, 0.8f, 0.9f), tints.Pressed);
        Assert.Equal(ColorTints.Default.Disabled, tints.Disabled);
    }
}
