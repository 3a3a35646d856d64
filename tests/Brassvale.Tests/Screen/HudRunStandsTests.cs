using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

/// <summary>What the HUD tells of where the run stands: its time, the quota to come, the last seconds of a miss.</summary>
public sealed class HudRunStandsTests() : CultureScope("zh-CN")
{
    private static (GameHud Hud, Element Layer, List<float> Ticks) Build(HudSim sim)
    {
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        var ticks = new List<float>();
        hud.TickSound = () => ticks.Add(sim.Game.TimeLeft);
        return (hud, layer, ticks);
    }

    private static Label LabelOf(Element layer, string name) => (Label)layer.Find(name)!.Graphic!;

    private static string DemandValue(Element layer) => ((Label)layer.Find("card_本关需求 token")!.Find("value")!.Graphic!).Text;

    [Fact]
    public void The_run_s_time_shows_under_the_stock()
    {
        var sim = HudSim.Create();
        var (hud, layer, _) = Build(sim);
        sim.Clicks(50);
        sim.Step(59.5f);

        hud.Refresh();

        var time = layer.Find("run_time")!;
        Assert.Equal("存活 00:59", LabelOf(layer, "run_time").Text);
        Assert.True(time.Rect.Top <= layer.Find("token_value")!.Rect.Y);
    }

    [Fact]
    public void After_a_passed_check_the_demand_card_shows_the_quota_met_and_the_next_one_until_the_interval_runs()
    {
        var sim = HudSim.Create(c =>
        {
            c.demand.Clear();
            c.demand.AddRange([100, 750]);
        }, HudSim.GlossaryOf());
        var (hud, layer, _) = Build(sim);
        hud.Refresh();
        Assert.False(layer.Find("next_quota")!.Active);

        sim.Clicks(10);
        sim.Step(60f);
        Assert.True(sim.Game.IsChoosing);
        hud.Refresh();

        Assert.Equal("100", DemandValue(layer));
        Assert.True(layer.Find("next_quota")!.Active);
        Assert.Equal("下一轮 750", LabelOf(layer, "next_quota").Text);
        // The interval to come has made nothing yet, but it has not begun either: nothing is red.
        Assert.True(sim.Game.IsInDanger);
        Assert.Equal(GameHud.ColorText, ((Label)layer.Find("card_本关需求 token")!.Find("value")!.Graphic!).Color);

        // The pick lets the new interval run: its quota is now the card's own.
        sim.Game.SelectEntry(sim.Game.ChoiceOptions[0]);
        sim.Step(0.1f);
        hud.Refresh();
        Assert.Equal("750", DemandValue(layer));
        Assert.False(layer.Find("next_quota")!.Active);
    }

    [Theory]
    // presses (of 10)  seconds run  warned  pulse
    [InlineData(0, 49.5f, false, 0f)]      // failing, but 10.5 s are left
    [InlineData(0, 50.5f, true, 0.25f)]    // 9.5 s left: half way through a second
    [InlineData(0, 59.9f, true, 0.01f)]    // the pulse fades out towards each tick
    [InlineData(49, 50.5f, true, 0.25f)]   // 490 of 500, nothing more coming in
    [InlineData(50, 50.5f, false, 0f)]     // the quota is met
    public void The_last_ten_seconds_of_a_failing_interval_pulse_the_demand_bar(int presses, float seconds, bool warned, float pulse)
    {
        var sim = HudSim.Create();
        var (hud, layer, _) = Build(sim);
        sim.Clicks(presses);
        // Long enough ago that the presses no longer count as production going on.
        sim.Step(seconds);

        hud.Tick(0.1f);

        Assert.Equal(warned, hud.FinalWarning);
        Assert.Equal(pulse, hud.Pulse, 3);
        Assert.Equal(1f + 1.6f * pulse, layer.Find("demand_bar")!.LocalScale.Y, 3);
    }

    [Fact]
    public void A_failing_interval_ticks_once_for_each_of_its_last_ten_seconds_and_not_while_held()
    {
        var sim = HudSim.Create();
        var (hud, _, ticks) = Build(sim);
        sim.Step(45f);
        for (var i = 0; i < 150; i++)
        {
            sim.Step(0.1f);
            hud.Tick(0.1f);
        }
        Assert.Equal(10, ticks.Count);
        Assert.All(ticks, left => Assert.InRange(left, 0f, GameHud.FinalSeconds));

        // Held (a choice, the settings): no time passes, so no tick either.
        for (var i = 0; i < 30; i++)
            hud.Tick(0.1f);
        Assert.Equal(10, ticks.Count);
    }

    [Fact]
    public void An_interval_on_its_way_to_the_quota_neither_ticks_nor_pulses()
    {
        var sim = HudSim.Create();
        var (hud, _, ticks) = Build(sim);
        for (var i = 0; i < 600; i++)
        {
            // One press of 10 a second keeps 500 within reach: 10 a second for 60 seconds is 600.
            if (i % 10 == 0)
                sim.Clicks(1);
            sim.Step(0.1f);
            hud.Tick(0.1f);
            Assert.False(hud.FinalWarning);
        }
        Assert.Empty(ticks);
    }
}
