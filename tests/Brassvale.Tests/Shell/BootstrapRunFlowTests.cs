/*
 * Plays whole runs through a ShellRig: a test sets the host's frame time, taps or clicks elements,
 * steps frames, and then reads both the shell's panels and the simulation behind them. Time is
 * simulated, so a frame time set on the host stays in force until the test changes it, and exact
 * comparisons of tokens and time left are possible. Most tests start from FreeRun, and the
 * bankruptcy ones share GoneBankrupt. Expected texts are built with the HUD's own formatters and
 * the loaded config where figures are involved, so changing the balance does not break them.
 */
using System.Numerics;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>A run from its start to bankruptcy, a restart in place, back to the menu, a notice and a technology choice.</summary>
public sealed class BootstrapRunFlowTests() : CultureScope("")
{
    /// <summary>
    /// Works only for an element whose graphic is a Label; anything else throws here and fails the
    /// test.
    /// </summary>
    private static string Text(Element element) => ((Label)element.Graphic!).Text;

    /// <summary>
    /// Makes the given number of presses, one per frame, then lets the first interval run out. The
    /// rig comes back already bankrupt, so any count of clicks a caller makes starts from these
    /// presses.
    /// </summary>
    private static ShellRig GoneBankrupt(int presses)
    {
        var rig = new ShellRig().FreeRun();
        for (var i = 0; i < presses; i++)
        {
            rig.Host.Tap(rig.Centre);
            rig.Step();
        }
        // A notice and the stats panel both come to the front after the panel was built.
        rig.Shell.HandleNotice("市场波动");
        // Coarse frames make the wait short and bound the overshoot: the run can end at most one
        // frame of 0.25 s past the interval, which is the range the survival time is checked
        // against. Callers that go on playing set the frame time back to 1/60.
        rig.Host.FrameTime = 0.25f;
        rig.Run(rig.Game.TimeLeft + 0.25f);
        Assert.True(rig.Game.IsBankrupt);
        return rig;
    }

    [Fact]
    public void Bankruptcy_shows_the_panel_in_front_with_the_missed_quota_and_the_run_s_figures()
    {
        var rig = GoneBankrupt(presses: 3);
        var panel = rig.Shell.Hud!.BankruptPanel;
        var g = rig.Game;

        Assert.True(panel.Active);
        // The last child is the one in front, so the panel must have been raised at bankruptcy,
        // over the notice and the stats panel that came forward earlier.
        Assert.Same(panel, rig.Shell.GameLayer!.Children[^1]);
        Assert.Equal("工厂破产", Text(panel.Find("title")!));
        Assert.Equal("本次需求更新前没有累积到目标 token", Text(panel.Find("subtitle")!));
        // The run ends in its first interval, so the production of that round and the total of the
        // run are the same figure, three times the click yield.
        var made = GameHud.FormatNumber(3 * g.Config!.clickYield);
        Assert.Equal("本轮市场需求 " + GameHud.FormatNumber(g.Quota) + " token，工厂只生产了 " + made + " token", Text(panel.Find("info")!));
        Assert.Equal("存活时间 " + GameHud.FormatDuration(g.SurvivalTime) + "    累计 token " + made, Text(panel.Find("survival")!));
        // A missed quota must not move on to the next demand; the panel reports the one that was
        // missed.
        Assert.Equal(g.Config.GetDemand(0), g.Quota);
        Assert.InRange(g.SurvivalTime, g.Config.demandInterval, g.Config.demandInterval + 0.25f);

        rig.Host.FrameTime = 1f / 60f;
        rig.Host.Tap(rig.Centre);
        // Both a tap and a press held for a second are tried, and the count stays at the three
        // presses made before the bankruptcy.
        rig.Down(rig.Centre).Run(1f);
        Assert.Equal(3, rig.ClickFrames.Count);
    }

    [Fact]
    public void Restart_begins_a_fresh_run_in_place_without_the_opening_story()
    {
        var rig = GoneBankrupt(presses: 0);
        rig.Host.FrameTime = 1f / 60f;

        rig.ClickOn("restart");

        var g = rig.Game;
        Assert.False(rig.Shell.Hud!.BankruptPanel.Active);
        Assert.False(g.IsBankrupt);
        Assert.False(rig.Shell.InMenu);
        Assert.Equal(0, g.Tokens);
        Assert.False(rig.Shell.Tutorial!.IsShowing);
        Assert.Equal(Tutorial.Stage.Done, rig.Shell.Tutorial.CurrentStage);
        Assert.Equal(g.Config!.GetDemand(0), g.Quota);

        // Read before the tap so that the last check shows the clock running again, while the
        // single click frame shows presses being accepted again.
        var timeLeft = g.TimeLeft;
        rig.Host.Tap(rig.Centre);
        rig.Step(6);
        Assert.Single(rig.ClickFrames);
        Assert.True(g.TimeLeft < timeLeft);
    }

    [Fact]
    public void Back_to_the_menu_keeps_the_run_and_the_next_start_continues_it_without_the_story()
    {
        var rig = new ShellRig().FreeRun();
        rig.Run(5f);
        rig.Host.Tap(rig.Centre);
        rig.Step(5);
        Assert.NotEqual(0, rig.Game.Tokens);
        // An effect has to be in flight before leaving, or the later check that none is playing
        // would prove nothing.
        Assert.Contains(rig.Shell.Fx!.Items, item => item.playing);

        rig.ClickOn("settings_button");
        Assert.True(rig.Shell.Settings!.IsVisible);
        Assert.True(rig.Game.IsPaused);
        rig.ClickOn("btn_menu");

        // Taken only after the click that leaves the run, because frames before it still count
        // down. From here on both values must stay exactly equal.
        var g = rig.Game;
        var tokens = g.Tokens;
        var timeLeft = g.TimeLeft;
        Assert.True(rig.Shell.InMenu);
        Assert.True(rig.Shell.Menu!.IsVisible);
        Assert.False(rig.Shell.Settings.IsVisible);
        Assert.False(rig.Shell.GameLayer!.Active);
        Assert.True(g.IsPaused);
        Assert.True(timeLeft < g.Config!.demandInterval);
        Assert.True(rig.Shell.Menu.ContinueLabel!.Element.Active);
        Assert.True(rig.Shell.Menu.NewGameButton!.Active);

        // Effects in flight finish behind the menu; nothing else moves there, and presses produce nothing.
        var clicks = rig.ClickFrames.Count;
        rig.Host.Tap(rig.Centre);
        rig.Run(1.5f);
        Assert.DoesNotContain(rig.Shell.Fx.Items, item => item.playing);
        Assert.Equal(timeLeft, g.TimeLeft);
        Assert.Equal(tokens, g.Tokens);
        Assert.Equal(clicks, rig.ClickFrames.Count);

        // No frame is stepped after the start, so the kept tokens and time can be compared without
        // allowing for elapsed time.
        rig.Shell.StartGameCore();
        Assert.Equal(tokens, g.Tokens);
        Assert.Equal(timeLeft, g.TimeLeft);
        Assert.False(g.IsPaused);
        Assert.False(rig.Shell.Tutorial!.IsShowing);
    }

    [Fact]
    public void A_notice_fades_to_half_at_4_3_s_hides_at_4_6_s_and_waits_behind_the_menu()
    {
        var rig = new ShellRig().FreeRun();
        rig.Host.FrameTime = 0.1f;
        var toast = rig.Shell.Toast!;

        rig.Shell.HandleNotice("自动采购完成：购买 3 次");
        // 43 frames of 0.1 s bring the notice to 4.3 s, with 0.3 s left to show.
        rig.Step(43);
        Assert.True(toast.Root!.Active);
        Assert.Equal(0.5f, toast.Group!.Alpha, 3);

        // Two uneven frames close in on the end: 4.3 + 0.2999 = 4.5999 s still shows the notice,
        // and 0.0002 s more passes 4.6 s and hides it.
        rig.Host.FrameTime = 0.2999f;
        rig.Step();
        Assert.True(toast.Root.Active);
        rig.Host.FrameTime = 0.0002f;
        rig.Step();
        Assert.False(toast.Root.Active);

        // Left mid-notice, the banner keeps its time through the menu and goes on with the next run.
        rig.Host.FrameTime = 0.1f;
        rig.Shell.HandleNotice("风暴来袭");
        rig.Step(10);
        rig.Shell.ReturnToMenu();
        rig.Run(10f);
        // Ten frames used 1.0 of the 4.6 s, leaving 3.6, and the ten seconds in the menu took
        // nothing. The one frame after resuming brings it to 3.5.
        Assert.Equal(3.6f, toast.Remaining, 3);
        rig.FreeRun().Step();
        Assert.True(toast.Root.Active);
        Assert.Equal(3.5f, toast.Remaining, 3);
    }

    [Fact]
    public void A_passed_check_offers_a_choice_and_the_pick_lands_in_the_drawer()
    {
        // The 5 s interval lets a run of 5.1 s cross exactly one market check, and with no choice
        // triggers configured the choice can only come from passing it.
        var assets = TestAssets.Shipped()
            .WithConfig("game_config", "demand_interval,5", "dda_enabled,0")
            .WithConfig("market_demand", "0,1")
            .WithConfig("choice_triggers", "# none");
        var rig = new ShellRig(assets).FreeRun();
        rig.Host.Tap(rig.Centre);
        rig.Run(5.1f);

        // The banner first, with the next quota; the choice is open but waits behind it.
        var panel = rig.Shell.ChoicePanel!;
        var banner = rig.Shell.CheckBanner!;
        Assert.True(rig.Game.IsChoosing);
        Assert.True(banner.IsShowing);
        Assert.Equal("市场检查通过 · 下一轮需求 " + GameHud.FormatNumber(rig.Game.Quota), banner.Text!.Text);
        Assert.False(panel.IsVisible);
        // Stops 0.1 s short of the banner's time and then goes 0.1 s beyond it, so the panel must
        // open as the banner ends, not merely some time later.
        rig.Run(CheckBanner.ShowSeconds - 0.1f);
        Assert.False(panel.IsVisible);
        rig.Run(0.2f);
        Assert.False(banner.IsShowing);
        Assert.True(panel.IsVisible);
        Assert.Same(panel.Root, rig.Shell.GameLayer!.Children[^1]);
        var card = panel.Cards[0];
        Assert.True(card.root.Active);
        // Counted just before the pick, so the check below sees the single rebuild that the pick
        // causes.
        var rebuilds = rig.Shell.DrawerRebuilds;

        // The cards wait out their lock; a press during it is lost.
        rig.ClickOn(card.root);
        rig.Run(1f);
        Assert.False(panel.IsSelecting);

        rig.Run(1f);
        rig.ClickOn(card.root);
        Assert.True(panel.IsSelecting);
        // The pick is not applied at the click; the panel first plays its selection, and only then
        // closes and unlocks the entry.
        rig.Run(1f);

        var row = rig.Shell.InfoBar!.Rows[0];
        Assert.False(panel.IsVisible);
        Assert.False(rig.Game.IsChoosing);
        Assert.Equal(new[] { card.id }, rig.Game.UnlockOrder);
        Assert.Equal(rebuilds + 1, rig.Shell.DrawerRebuilds);
        Assert.True(row.root.Active);
        Assert.Equal(card.id, row.id);
        Assert.Equal(rig.Game.Glossary!.Get(card.id)!.name, row.nameText.Text);
        Assert.Equal(Tutorial.Stage.TechTip, rig.Shell.Tutorial!.CurrentStage);
    }

    [Fact]
    public void A_pick_and_a_purchase_show_on_the_numbers_in_the_frame_they_happen()
    {
        var rig = new ShellRig().FreeRun();
        var hud = rig.Shell.Hud!;
        var g = rig.Game;
        // A condition with a side effect: each time RunUntil evaluates it, it also taps the
        // factory, so tokens keep coming in while the test waits.
        bool Pressing(Func<bool> done)
        {
            rig.Host.Tap(rig.Centre);
            return done();
        }

        Assert.True(rig.RunUntil(() => Pressing(() => g.IsChoosing), 300f));
        var refreshes = hud.Refreshes;
        // Called on the simulation directly with no frame after it, so the one extra refresh must
        // happen inside the call and cannot come from the HUD's timer.
        g.SelectEntry(g.ChoiceOptions[0]);
        Assert.Equal(refreshes + 1, hud.Refreshes);
        // The first technology's tip is not what this is about.
        rig.Shell.Tutorial!.Reset();

        var id = g.UnlockOrder[0];
        // Affording the entry is not enough, since the presses may have opened another choice; the
        // wait ends only when none is open.
        Assert.True(rig.RunUntil(() => Pressing(() => !g.IsChoosing && g.NextCost(id) <= g.Tokens), 300f));
        // Straight after the timer's refresh, so only the purchase can refresh again before the next frame.
        hud.RefreshNow();
        refreshes = hud.Refreshes;
        Assert.True(g.TryBuy(id), $"paused {g.IsPaused}, tokens {g.Tokens}, cost {g.NextCost(id)}");
        Assert.Equal(refreshes + 1, hud.Refreshes);
        Assert.Equal(GameHud.FormatNumber(g.Tokens, g.AmountStyle), Text(rig.Canvas.Root.Find("token_value")!));
    }
}
