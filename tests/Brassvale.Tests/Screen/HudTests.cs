/*
 * Checks the in-game HUD against a real simulation. A test creates a HudSim, passes it to Build to
 * attach a GameHud to a fresh game layer, drives the run with clicks, steps and unlocks, then
 * calls Refresh or Tick and reads labels and rectangles back by element name. The HUD shows
 * changes in the run after a refresh, so that call has to sit between the action and the
 * assertions. With the default configuration a click yields 10 tokens against a quota of 500 in 60
 * seconds, and the expected numbers follow from that.
 */
using System.Numerics;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

/// <summary>
/// Expected strings are the Chinese display texts, in keeping with the culture handed to the base
/// class.
/// </summary>
public sealed class HudTests() : CultureScope("zh-CN")
{
    /// <summary>
    /// Attaches and builds the HUD but does not refresh it, so a test can still observe the first
    /// refresh. The run's configuration must already be final, because HudSim.Create resets the run
    /// with it.
    /// </summary>
    internal static (GameHud Hud, Element Layer) Build(HudSim sim, Action? onRestart = null, Action? onInfo = null)
    {
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, onRestart, onInfo, sim.Game);
        return (hud, layer);
    }

    /// <summary>
    /// Walks the path one name at a time, searching from the element found last. Find reaches below
    /// direct children: "token_value" resolves from the layer although it is not among the layer's
    /// own children. A missing name throws with the element searched, while an element whose
    /// graphic is not a label fails on the cast.
    /// </summary>
    internal static Label LabelOf(Element layer, string path)
    {
        var e = layer;
        foreach (var name in path.Split('/'))
            e = e.Find(name) ?? throw new InvalidOperationException($"no element \"{name}\" under \"{e.Name}\"");
        return (Label)e.Graphic!;
    }

    private static string Value(Element layer, string card) => LabelOf(layer, "card_" + card + "/value").Text;

    [Fact]
    public void The_game_layer_holds_the_hud_in_its_draw_order()
    {
        var (_, layer) = Build(HudSim.Create());

        // Child order is draw order, so a later sibling covers an earlier one and bankrupt_panel
        // must come last.
        var names = new List<string>();
        for (var i = 0; i < layer.ChildCount; i++)
            names.Add(layer.GetChild(i).Name);
        Assert.Equal(["hud_top", "info_button", "choice_badge", "buff_list", "bottom_hint", "unlock_hint", "bankrupt_panel"], names);
        Assert.False(layer.Find("bankrupt_panel")!.Active);
        Assert.False(layer.Find("choice_badge")!.Active);
        Assert.Equal("点击屏幕生产 token", LabelOf(layer, "bottom_hint").Text);
    }

    [Fact]
    public void The_top_strip_spans_the_layer_width_and_the_cards_sit_in_a_row()
    {
        var (_, layer) = Build(HudSim.Create());

        // Canvas coordinates have their origin at the centre with y pointing up, so the 1080 ×
        // 1920 layer runs from -540 to 540 and from -960 to 960. A UiRect starts at its lower
        // edge, hence 960 - 560 for a strip 560 high that touches the top.
        var top = layer.Find("hud_top")!.Rect;
        Assert.Equal(new UiRect(-540f, 960f - 560f, 1080f, 560f), top);
        var click = layer.Find("card_点击生产")!.Rect;
        var countdown = layer.Find("card_市场需求倒计时")!.Rect;
        // The outer cards are centred at -378 and 378 with a half width of 120, which puts the
        // row's outer edges at -498 and 498.
        Assert.Equal(-378f - 120f, click.X, 3);
        Assert.Equal(378f + 120f, countdown.Right, 3);
        Assert.Equal(960f - 210f, click.Top, 3);
    }

    [Fact]
    public void A_refresh_shows_the_fresh_run()
    {
        // A fractional interval shows the rounding: 75.2 seconds rounds up to 76 and reads 01:16,
        // where rounding down would give 01:15.
        var sim = HudSim.Create(c => c.demandInterval = 75.2f);
        var (hud, layer) = Build(sim);

        hud.Refresh();

        Assert.Equal("0.00", LabelOf(layer, "token_value").Text);
        Assert.Equal("10.0", Value(layer, "点击生产"));
        Assert.Equal("0.00 /s", Value(layer, "自动生产速率"));
        Assert.Equal("500", Value(layer, "本关需求 token"));
        Assert.Equal("01:16", Value(layer, "市场需求倒计时"));
        Assert.Equal("本关已累积 0.00 / 500", LabelOf(layer, "demand_progress").Text);
        Assert.Equal(string.Empty, LabelOf(layer, "click_hint").Text);
        Assert.False(layer.Find("buff_list")!.Active);
    }

    [Fact]
    public void The_demand_bar_fills_with_the_intervals_production()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);

        sim.Clicks(10);
        hud.Refresh();

        // Ten clicks make 100 of 500 tokens, a fraction of 0.2. The fill is sized through its
        // right anchor, so on a 980 wide bar it measures 196 while its left edge stays on the
        // bar's.
        var fill = layer.Find("bar_fill")!;
        Assert.Equal(new Vector2(0.2f, 1f), fill.AnchorMax);
        Assert.Equal(980f * 0.2f, fill.Rect.Width, 3);
        Assert.Equal(layer.Find("demand_bar")!.Rect.X, fill.Rect.X, 3);
        Assert.Equal("100", LabelOf(layer, "token_value").Text);
        Assert.Equal("本关已累积 100 / 500", LabelOf(layer, "demand_progress").Text);
    }

    /// <summary>
    /// The columns are quota, then produced, the reverse of FillFraction's parameters. A quota of
    /// zero or less gives a full bar and avoids the division; otherwise the ratio is held within 0
    /// and 1, so 50 of 200 gives 0.25, 900 of 200 gives 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 100.0, 1f)]
    [InlineData(-5.0, 100.0, 1f)]
    [InlineData(200.0, 50.0, 0.25f)]
    [InlineData(200.0, 900.0, 1f)]
    [InlineData(200.0, -1.0, 0f)]
    public void The_fill_fraction_counts_a_missing_quota_as_met(double quota, double produced, float expected) =>
        Assert.Equal(expected, GameHud.FillFraction(produced, quota));

    [Fact]
    public void The_first_tick_refreshes_at_once_and_then_every_tenth_of_a_second()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);
        var stock = LabelOf(layer, "token_value");

        hud.Tick(0.016f);
        Assert.Equal("0.00", stock.Text);

        // The click lands right after a refresh, so the label keeps its old text until the
        // interval is used up: 0.05 + 0.049 is 0.099 and still short, and the further 0.002
        // crosses 0.1.
        sim.Clicks(1);
        hud.Tick(0.05f);
        Assert.Equal("0.00", stock.Text);
        hud.Tick(0.049f);
        Assert.Equal("0.00", stock.Text);
        hud.Tick(0.002f);
        Assert.Equal("10.0", stock.Text);
    }

    [Fact]
    public void A_long_frame_gives_one_refresh_and_no_catch_up()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);
        var stock = LabelOf(layer, "token_value");
        // A tick of zero length uses up the immediate first refresh, so the long frame below is
        // measured against a running timer.
        hud.Tick(0f);

        sim.Clicks(1);
        hud.Tick(1f);
        Assert.Equal("10.0", stock.Text);

        // The timer restarts at 0.1 rather than owing the nine refreshes the long frame skipped.
        sim.Clicks(1);
        hud.Tick(0.09f);
        Assert.Equal("10.0", stock.Text);
        hud.Tick(0.011f);
        Assert.Equal("20.0", stock.Text);
    }

    [Fact]
    public void A_refresh_of_an_unchanged_run_keeps_every_text()
    {
        var sim = HudSim.Create(c => c.timeTriggers.Add(30));
        var (hud, layer) = Build(sim);
        sim.Clicks(3);
        hud.Refresh();
        // These labels cover stock, progress, milestones, a card and the countdown. The 30 second
        // trigger gives the unlock hint a second line to keep.
        string[] watched = ["token_value", "demand_progress", "unlock_hint", "card_点击生产/value", "card_市场需求倒计时/value"];
        var before = watched.Select(p => LabelOf(layer, p).Text).ToArray();

        hud.Refresh();

        // Same compares references: an equal string built anew would fail, so this proves that an
        // unchanged value does not produce a new text.
        for (var i = 0; i < watched.Length; i++)
            Assert.Same(before[i], LabelOf(layer, watched[i]).Text);
    }

    /// <summary>
    /// A HUD over a run with the storm and the tax running and a trigger of every kind counting, and every label on it:
    /// a second of play and a refresh change each of their texts.
    /// </summary>
    internal static (HudSim Sim, GameHud Hud, Element Layer, List<Label> Labels) BusyHud()
    {
        var glossary = HudSim.GlossaryOf(HudSim.Tech(14, "数据风暴", p1: 500, p2: 20), HudSim.Tech(15, "产能税", p1: 300, p2: 200, p3: 75));
        var sim = HudSim.Create(c =>
        {
            c.timeTriggers.Add(120);
            c.rateTriggers.Add(1000);
            c.tokenTriggers.Add(20000);
        }, glossary: glossary);
        var (hud, layer) = Build(sim);
        // The HUD is built before the unlocks, so the effects begin under an existing HUD. Unlock
        // puts two zero-second milestones ahead of the 120 second one, which stays pending and
        // keeps its line counting.
        sim.Unlock(14, 15);
        var labels = new List<Label>();
        // Visits the tree depth first without looking at Active, so labels on hidden panels are
        // collected too.
        void Collect(Element e)
        {
            if (e.Graphic is Label label)
                labels.Add(label);
            for (var i = 0; i < e.ChildCount; i++)
                Collect(e.GetChild(i));
        }
        Collect(layer);
        return (sim, hud, layer, labels);
    }

    [Fact]
    public void A_refresh_with_every_text_changed_rewrites_the_unlock_lines_and_the_effects()
    {
        // A second of play with two effects running and every kind of trigger counting rewrites the tokens, the
        // countdown, the progress, the four unlock lines and both effect lines.
        var (sim, hud, layer, labels) = BusyHud();
        void Refreshed()
        {
            sim.Clicks(37).Step(1f);
            hud.Refresh();
            // Reading Layout takes in the label's arranged text as well as its string.
            foreach (var label in labels)
                _ = label.Layout;
        }
        // Three warm-up rounds and the measured one add up to 4 seconds, well inside the storm's
        // 20 and the tax's 75, so both effect lines are still present when the texts are compared.
        for (var i = 0; i < 3; i++)
            Refreshed();
        var unlock = LabelOf(layer, "unlock_hint").Text;
        var buffs = LabelOf(layer, "buff_list").Text;

        Refreshed();

        Assert.NotEqual(unlock, LabelOf(layer, "unlock_hint").Text);
        Assert.NotEqual(buffs, LabelOf(layer, "buff_list").Text);
    }

    [Fact]
    public void A_run_heading_for_a_miss_shows_the_danger_colours()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);
        // Half of the 60 second interval passes with nothing produced, which puts the run in
        // danger without ending it.
        sim.Step(30f);

        hud.Refresh();

        Assert.True(sim.Game.IsInDanger);
        Assert.Equal(GameHud.ColorWarn, LabelOf(layer, "card_本关需求 token/value").Color);
        Assert.Equal(GameHud.ColorWarn, LabelOf(layer, "card_自动生产速率/value").Color);
        Assert.Equal(GameHud.ColorWarn, LabelOf(layer, "card_市场需求倒计时/value").Color);
        // The click card is the exception: it keeps the plain colour while demand, rate, countdown
        // and bar warn.
        Assert.Equal(GameHud.ColorText, LabelOf(layer, "card_点击生产/value").Color);
        Assert.Equal(GameHud.ColorWarn, ((Image)layer.Find("bar_fill")!.Graphic!).Color);
    }

    [Fact]
    public void A_run_on_course_and_a_bankrupt_run_use_the_plain_colours()
    {
        var safe = HudSim.Create();
        var (safeHud, safeLayer) = Build(safe);
        // Fifty clicks at 10 tokens meet the quota of 500 exactly.
        safe.Clicks(50);
        safeHud.Refresh();
        Assert.Equal(GameHud.ColorText, LabelOf(safeLayer, "card_本关需求 token/value").Color);
        Assert.Equal(GameHud.ColorAccent, ((Image)safeLayer.Find("bar_fill")!.Graphic!).Color);

        var broke = HudSim.Create();
        var (brokeHud, brokeLayer) = Build(broke);
        // One second past the interval with an unmet quota bankrupts the run. The warning is for a
        // miss that can still be averted, so the colours return to plain.
        broke.Step(61f);
        brokeHud.Refresh();
        Assert.True(broke.Game.IsBankrupt);
        Assert.Equal(GameHud.ColorText, LabelOf(brokeLayer, "card_本关需求 token/value").Color);
        Assert.Equal(GameHud.ColorAccent, ((Image)brokeLayer.Find("bar_fill")!.Graphic!).Color);
    }

    [Fact]
    public void A_critical_chance_shows_under_the_stock()
    {
        var sim = HudSim.Create(glossary: HudSim.GlossaryOf(HudSim.Tech(5, "暴击", p1: 125)));
        var (hud, layer) = Build(sim);
        sim.Unlock(5);

        hud.Refresh();

        // The parameter counts thousandths: 125 becomes a chance of 0.125 and is shown as 12.5%.
        Assert.Equal(0.125, sim.Game.CritChance, 12);
        Assert.Equal("暴击率 12.5%", LabelOf(layer, "click_hint").Text);
    }

    [Fact]
    public void With_no_milestones_only_the_demand_line_shows_at_offset_227()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);

        hud.Refresh();

        var hint = LabelOf(layer, "unlock_hint");
        Assert.Equal("需求解锁：还差 500 token", hint.Text);
        // The block's height above the bottom follows its line count, 200 + 27 per line, so a
        // single line gives 227.
        Assert.Equal(new Vector2(24f, 227f), hint.Element.Offset);
        Assert.True(hint.RichText);
    }

    [Fact]
    public void Every_milestone_kind_adds_a_line_and_lifts_the_block()
    {
        var sim = HudSim.Create(c =>
        {
            c.timeTriggers.Add(30);
            c.rateTriggers.Add(5);
            c.tokenTriggers.Add(2000);
        });
        var (hud, layer) = Build(sim);
        sim.Clicks(10);
        // After 12.5 of 30 seconds 17.5 remain, shown rounded up as 18. The ten clicks leave 400
        // of the 500 quota and 1,900 of the 2,000 token milestone, while the rate is still zero
        // and lacks its full 5.
        sim.Step(12.5f);

        hud.Refresh();

        var hint = LabelOf(layer, "unlock_hint");
        Assert.Equal(
            "时间解锁：还剩 18 秒\n需求解锁：还差 400 token\n速率解锁：还差 5.00 /s\n产量解锁：还差 1.90K token",
            hint.Text);
        Assert.Equal(new Vector2(24f, 27f * 4 + 200f), hint.Element.Offset);
    }

    [Fact]
    public void Passed_milestones_and_a_met_quota_turn_gold()
    {
        var sim = HudSim.Create(c =>
        {
            // Create adds the default quota before running this callback, so index 0 exists and is
            // replaced.
            c.demand[0] = 50;
            c.tokenTriggers.Add(20);
        }, HudSim.GlossaryOf(HudSim.Tech(1, "自动产线"), HudSim.Tech(2, "点击强化")));
        var (hud, layer) = Build(sim);
        sim.Clicks(6);
        // The clicks bring 60 tokens, past both the quota of 50 and the milestone at 20. The short
        // step lets the simulation register the milestone, yet is far too short to settle the
        // interval.
        sim.Step(0.01f);

        hud.Refresh();

        Assert.Equal(
            "<color=#FFD84D>需求解锁：已达成，等待结算</color>\n<color=#FFD84D>产量解锁：已全部触发</color>",
            LabelOf(layer, "unlock_hint").Text);
        // ShownText is the text without its colour tags, that is, what the player reads.
        Assert.Equal("需求解锁：已达成，等待结算\n产量解锁：已全部触发", LabelOf(layer, "unlock_hint").ShownText);
        Assert.Equal(Vector2.One, layer.Find("bar_fill")!.AnchorMax);
    }

    [Fact]
    public void Running_effects_are_listed_with_their_remaining_time()
    {
        var glossary = HudSim.GlossaryOf(HudSim.Tech(14, "数据风暴", p1: 500, p2: 20), HudSim.Tech(15, "产能税", p1: 300, p2: 200, p3: 75));
        var sim = HudSim.Create(glossary: glossary);
        var (hud, layer) = Build(sim);
        sim.Unlock(14, 15);
        // Half a second leaves 19.5 and 74.5 seconds, and rounding up still shows the full 20 and
        // 75.
        sim.Step(0.5f);

        hud.Refresh();

        var list = LabelOf(layer, "buff_list");
        Assert.True(list.Element.Active);
        Assert.Equal("<color=#35C9FF>数据风暴：20 秒</color>\n<color=#FF5F6D>产能税：75 秒</color>", list.Text);

        // The step is longer than either effect's remaining time. With no line left the label is
        // both emptied and deactivated.
        sim.Step(80f);
        hud.Refresh();
        Assert.Equal(string.Empty, list.Text);
        Assert.False(list.Element.Active);
    }

    [Fact]
    public void Hidden_hints_stay_hidden_through_refreshes_and_bankruptcy_hides_the_unlock_lines()
    {
        var sim = HudSim.Create();
        var (hud, layer) = Build(sim);
        var bottom = layer.Find("bottom_hint")!;
        var unlock = layer.Find("unlock_hint")!;

        hud.SetHintsVisible(false);
        // A refresh updates the unlock lines, so it must not switch a hidden hint back on.
        hud.Refresh();
        Assert.False(bottom.Active);
        Assert.False(unlock.Active);

        hud.SetHintsVisible(true);
        hud.Refresh();
        Assert.True(bottom.Active);
        Assert.True(unlock.Active);

        // Bankruptcy hides the unlock lines even though hints are enabled, and the bottom hint
        // stays.
        sim.Step(61f);
        hud.Refresh();
        Assert.True(bottom.Active);
        Assert.False(unlock.Active);
    }

    [Fact]
    public void The_info_button_calls_its_handler()
    {
        var presses = 0;
        var (_, layer) = Build(HudSim.Create(), onInfo: () => presses++);

        var button = layer.Find("info_button")!.GetComponent<Button>()!;
        // Click calls the button directly and bypasses pointer routing, so the ReceivesPointer
        // check below covers whether a real press could reach it.
        button.Click();

        Assert.Equal(1, presses);
        Assert.Equal("信息", LabelOf(layer, "info_button/label").Text);
        Assert.True(layer.Find("info_button")!.Graphic!.ReceivesPointer);
    }
}
