/*
 * Tests the stats panel through its texts, row layout, pausing and closing. Most tests take a
 * builder from Run, build a simulation, wrap it in Rig and call Show, which fills the rows and
 * pauses the game. Because the rows keep the values of that moment, anything a test wants to see
 * on them must happen before Show. The two number formatters are tested directly as static
 * methods.
 */
using System.Globalization;
using System.Numerics;
using Brassvale.Screen;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class StatsPanelTests() : CultureScope("zh-CN")
{
    /// <summary>
    /// The panel sits between two siblings on the layer, as one HUD element before it and a toast
    /// after it.
    /// </summary>
    private sealed class Rig : ScreenRig<Rig>
    {
        public Rig(SimRun run)
            : base(run)
        {
            UiKit.Stretch(UiKit.Rect("hud_top", Layer));
            Panel = Layer.AddComponent(new StatsPanel());
            Panel.Build(Layer, run.Game);
            // Added after the panel is built, so the panel's root is not already the last child;
            // only the move made by Show can satisfy the check that it is in front.
            UiKit.Stretch(UiKit.Rect("notice_toast", Layer));
        }

        public StatsPanel Panel { get; }

        /// <summary>
        /// Reads the current texts of the active rows in list order. It does not refresh the panel,
        /// so calling it after a change to the run still gives the old snapshot.
        /// </summary>
        public List<(string Label, string Value)> Shown()
        {
            var pairs = new List<(string, string)>();
            foreach (var row in Panel.Rows)
            {
                if (row.root.Active)
                    pairs.Add((row.label.Text, row.value.Text));
            }
            return pairs;
        }

        /// <summary>
        /// Single throws when the label is missing, hidden or shown twice, so a lookup also checks
        /// that the label is unique.
        /// </summary>
        public string Value(string label) => Shown().Single(p => p.Label == label).Value;
    }

    /// <summary>
    /// Returns the unbuilt builder so that a test can chain further technologies and ownership. The
    /// values here reappear in the expected texts: an interval of 60 reads 01:00, and 0.3333 for
    /// technology 7 reads 0.33.
    /// </summary>
    private static SimBuilder Run() =>
        SimBuilder.New().Param("click_yield", 1).Param("start_rate", 2.5).Param("demand_interval", 60).Demand(500).AllTechs()
            .Tech(7, p1: 0.3333);

    [Fact]
    public void A_fresh_run_lists_every_attribute_in_order()
    {
        var rig = new Rig(Run().Build());
        rig.Panel.Show();

        // Compares order as well as content. No technology is owned yet, so effects show their
        // neutral or inactive text.
        Assert.Equal(
        [
            ("TOKEN 库存", "0.00"),
            ("点击生产（每次点击）", "1.00"),
            ("自动生产速率", "2.5 /s"),
            ("自动生产基础产出", "0 /s"),
            ("本关需求 token", "500"),
            ("本关已累积 token", "0.00"),
            ("市场需求倒计时", "01:00"),
            ("手动点击暴击率", "0%"),
            ("手动点击暴击倍数", "×1.5"),
            ("自动产出暴击率", "0%"),
            ("自动产出暴击倍数", "×1"),
            ("自动点击间隔", "0.33 秒"),
            ("自动点击收益倍率", "×1"),
            ("全局产出倍率", "×1"),
            ("最终时刻倍率", "×1"),
            ("薛定谔·自动产出", "×1 · 剩 0 秒"),
            ("薛定谔·点击产出", "×1 · 剩 0 秒"),
            ("杠杆达人·需求倍率", "×1"),
            ("数据风暴", "未生效"),
            ("产能税", "未生效"),
            ("自动购买", "未解锁"),
            ("累计产出 token", "0.00"),
            ("已解锁科技", "0 个"),
        ], rig.Shown());
        // One row each, none built and left unshown.
        Assert.All(rig.Panel.Rows, row => Assert.True(row.root.Active));
        Assert.Equal(StatsPanel.RunRows + rig.Run.Game.Technologies.StatsRows.Count, rig.Panel.Rows.Count);
    }

    [Fact]
    public void Storm_tax_and_auto_buy_show_their_effects_and_remaining_times()
    {
        var run = Run()
            .Tech(14, p1: 500, p2: 30)
            .Tech(15, p1: 200, p2: 100, p3: 20)
            .Tech(16, p1: 30)
            .Owning(14).Owning(15).Owning(16)
            .Build();
        // Time has to pass before the panel opens, since Show pauses the run and fixes the texts.
        // The 1.25 seconds leave 28.75 of 30, 18.75 of 20 and 58.75 of 60, which round up to 29,
        // 19 and 59.
        run.Step(1.25f);
        var rig = new Rig(run);

        rig.Panel.Show();

        // Technology parameters for shares count in thousandths: 500 reads as +50%, 200 as -20%,
        // and 100 lowers output to ×0.9.
        Assert.Equal("+50% · 剩 29 秒", rig.Value("数据风暴"));
        Assert.Equal("消耗 -20% · 产出 ×0.9 · 剩 19 秒", rig.Value("产能税"));
        Assert.Equal("29 秒后触发", rig.Value("自动购买"));
        Assert.Equal("3 个", rig.Value("已解锁科技"));
        Assert.Equal("00:59", rig.Value("市场需求倒计时"));
    }

    [Fact]
    public void Rows_are_banded_and_spaced_below_the_title()
    {
        var rig = new Rig(Run().Build());
        rig.Panel.Show();

        for (var i = 0; i < 4; i++)
        {
            var row = rig.Panel.Rows[i].root;
            Assert.Equal(i % 2 == 0, row.Find("row_bg") != null);
            // The first row's top is 110 below the panel's top edge and each further row is 56
            // lower, so row 3 starts at 278 below it. The panel is centred on y = 0.
            Assert.Equal(StatsPanel.PanelHeight / 2f - 110f - 56f * i, row.Rect.Top, 3);
        }
    }

    [Fact]
    public void Showing_pauses_the_run_in_front_of_the_layer_and_the_overlay_closes_it()
    {
        var rig = new Rig(Run().Build());
        var game = rig.Run.Game;

        rig.Panel.Show();
        Assert.True(rig.Panel.IsVisible);
        Assert.True(game.IsPaused);
        Assert.Same(rig.Panel.Root, rig.Layer.GetChild(rig.Layer.ChildCount - 1));

        // On the panel itself: stays open and held.
        rig.Press(new Vector2(0f, 300f));
        // Close to the lower left corner, so this also pins down how far the panel reaches: at
        // least 460 left of and 670 below the centre.
        rig.Press(new Vector2(-460f, -670f));
        Assert.True(rig.Panel.IsVisible);
        Assert.True(game.IsPaused);

        // On the darkened area around it: closes and resumes.
        rig.Press(new Vector2(0f, 800f));
        Assert.False(rig.Panel.IsVisible);
        Assert.False(game.IsPaused);

        // One second of simulation takes the 60-second demand countdown to 59, which shows that
        // the run really moves again.
        rig.Run.Step(1f);
        Assert.Equal(59f, game.TimeLeft, 3);
    }

    [Fact]
    public void The_rows_are_a_snapshot_taken_when_the_panel_opens()
    {
        var rig = new Rig(Run().Build());
        rig.Panel.Show();
        rig.Run.Clicks(5);
        Assert.Equal("0.00", rig.Value("TOKEN 库存"));

        rig.Panel.Hide();
        rig.Run.Clicks(5);
        rig.Panel.Show();
        // The total is 5.00 and not 10.00: the five clicks made while the panel held the run
        // paused added nothing, and only those after Hide count.
        Assert.Equal("5.00", rig.Value("TOKEN 库存"));
    }

    [Theory]
    [InlineData(12.5, "12.5")]
    [InlineData(1.5, "1.5")]
    [InlineData(2, "2")]
    [InlineData(1.256, "1.26")]
    [InlineData(0.3333, "0.33")]
    [InlineData(0, "0")]
    [InlineData(1234567.891, "1234567.89")]
    public void N_writes_at_most_two_decimals_with_a_point(double value, string text)
    {
        // German writes a decimal comma, so a point in the result shows that N does not follow the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(text, StatsPanel.N(value));
    }

    [Theory]
    [InlineData(75.2f, "01:16")]
    [InlineData(60f, "01:00")]
    [InlineData(59.01f, "01:00")]
    [InlineData(0.2f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void Countdown_rounds_up_to_whole_seconds(float seconds, string text)
    {
        // A part of a second counts as a whole one: 75.2 becomes 76, or 01:16. Negative times stop
        // at 00:00, and minutes run past 59 without an hours field, so 6000 seconds give 100:00.
        Assert.Equal(text, StatsPanel.Countdown(seconds));
    }

    [Fact]
    public void The_critical_chance_reads_as_a_percentage()
    {
        var run = Run().Tech(5, p1: 125).Owning(5).Build();
        var rig = new Rig(run);
        rig.Panel.Show();

        Assert.Equal("12.5%", rig.Value("手动点击暴击率"));
    }

    [Fact]
    public void The_demo_shows_the_filled_panel()
    {
        var run = Run().Build();
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));

        // BuildDemo creates and shows its own panel on the given layer, so neither Rig nor a call
        // to Show is needed.
        var panel = StatsPanel.BuildDemo(layer, run.Game);

        Assert.True(panel.IsVisible);
        Assert.True(run.Game.IsPaused);
        Assert.Equal(StatsPanel.RunRows + run.Game.Technologies.StatsRows.Count, panel.Rows.Count(r => r.root.Active));
    }
}
