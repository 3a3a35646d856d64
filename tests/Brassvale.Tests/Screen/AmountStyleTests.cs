/*
 * Changes the amount grouping on a running game and checks that the HUD, the drawer and the stats
 * panel rewrite their texts. Each test lets its screen write once under the first grouping, sets
 * the new one without touching the amounts, refreshes and compares the strings. The amounts are
 * chosen so that the two groupings read differently: 123,456 is 123.46K in one and 12.3万 in the
 * other.
 */
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

// The grouping the player chose reaches every screen's amounts at its next refresh, even when no amount changed.
public sealed class AmountStyleTests() : CultureScope("zh-CN")
{
    private sealed class DrawerRig : ScreenRig<DrawerRig>
    {
        public DrawerRig(SimRun run)
            : base(run)
        {
            // No unlock event is wired to this drawer, so its rows are filled by the explicit
            // Rebuild.
            Bar = Layer.AddComponent(new InfoBar());
            Bar.Build(Layer, run.Game);
            Bar.Rebuild();
            Bar.SetExpanded(true);
        }

        public InfoBar Bar { get; }
    }

    [Theory]
    [InlineData(AmountStyle.Thousands, "123.46K", "本关已累积 123.46K / 500", "24.00K /s")]
    [InlineData(AmountStyle.TenThousands, "12.3万", "本关已累积 12.3万 / 500", "2.40万 /s")]
    public void The_hud_rewrites_its_amounts_for_a_new_grouping(AmountStyle style, string tokens, string progress, string rate)
    {
        var sim = HudSim.Create(c =>
        {
            c.clickYield = 123_456;
            c.startRate = 24_000;
        });
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        sim.Game.Click();
        // This first refresh matters: the one after the change then finds the same amounts and has
        // only the grouping as a reason to rewrite.
        hud.Refresh();

        sim.Game.AmountStyle = style;
        hud.Refresh();

        Assert.Equal(tokens, Text(layer, "hud_top/token_value"));
        Assert.Equal(progress, Text(layer, "hud_top/demand_progress"));
        Assert.Equal(rate, Text(layer, "hud_top/card_自动生产速率/value"));
    }

    [Fact]
    public void The_drawer_rewrites_its_prices_for_a_new_grouping()
    {
        // Growth this close to 1 keeps the next price at about 123,455.6 after a purchase, which
        // still reads 123.46K or 12.3万.
        var run = SimBuilder.New().Param("cost_growth", 1.000001).Param("click_yield", 1).AllTechs()
            .Tech(1, cost: 123_455.5).Owning(1).Build();
        var rig = new DrawerRig(run).Frame();
        var before = rig.Bar.Rows[0].costText.Text;

        run.Game.AmountStyle = AmountStyle.TenThousands;
        rig.Frame();

        Assert.Equal(("下次 123.46K TOKEN", "下次 12.3万 TOKEN"), (before, rig.Bar.Rows[0].costText.Text));
    }

    [Fact]
    public void The_stats_panel_writes_amounts_and_large_rates_in_the_chosen_grouping()
    {
        var run = SimBuilder.New().Param("click_yield", 123_456).Param("start_rate", 25_000).Demand(500).AllTechs().Build();
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));
        var panel = layer.AddComponent(new StatsPanel());
        panel.Build(layer, run.Game);
        run.Game.Click();
        panel.Show();
        var before = (Value(panel, 0), Value(panel, 2));
        // Hiding and showing again serves as this panel's refresh.
        panel.Hide();

        run.Game.AmountStyle = AmountStyle.TenThousands;
        panel.Show();

        Assert.Equal(("123.46K", "25000 /s"), before);
        Assert.Equal(("12.3万", "2.50万 /s"), (Value(panel, 0), Value(panel, 2)));
    }

    private static string Value(StatsPanel panel, int row) => panel.Rows[row].value.Text;

    private static string Text(Element layer, string path)
    {
        // Descends one name at a time, so a missing element is reported together with the parent
        // it was sought under.
        var e = layer;
        foreach (var name in path.Split('/'))
            e = e.Find(name) ?? throw new InvalidOperationException($"no element \"{name}\" under \"{e.Name}\"");
        return ((Label)e.Graphic!).Text;
    }
}
