/*
 * Puts the real shell into a named situation and checks who gets Esc, whether a press produces and
 * whether the simulation is held. Situation builds a new rig for each call; the theory runs
 * through its names, and two of the facts start from one of them. Input goes in through the host
 * and is followed by a step before its effect is read. The remaining facts cover the registration
 * order of the overlays and the career page of the menu.
 */
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>The game's own overlays in the real shell: which one is on top, whether a press produces, whether the run is held.</summary>
public sealed class OverlayRoutingTests
{
    /// <summary>
    /// The names here are the first column of the theory's rows, so a renamed case must change in
    /// both places; an unknown name throws instead of testing a plain run.
    /// </summary>
    private static ShellRig Situation(string situation)
    {
        switch (situation)
        {
            case "free run":
                return new ShellRig().FreeRun().Step();
            case "notice":
                return With(new ShellRig().FreeRun().Step(), rig => rig.Shell.HandleNotice("市场波动"));
            case "stats":
                return With(new ShellRig().FreeRun().Step(), rig => rig.Shell.ToggleStats());
            case "pause settings":
                return With(new ShellRig().FreeRun().Step(), rig => rig.ClickOn("settings_button"));
            case "choice":
                return With(new ShellRig().FreeRun().Step(), rig =>
                {
                    var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
                    for (var i = 0; i < needed; i++)
                        rig.Host.Tap(rig.Centre);
                    rig.Step();
                });
            case "bankruptcy":
                return With(new ShellRig().FreeRun().Step(), rig =>
                {
                    // Quarter-second frames take the run past its deadline in few steps: 20 s is
                    // 80 frames instead of 1200. The extra 0.25 s carries the clock beyond zero.
                    rig.Host.FrameTime = 0.25f;
                    rig.Run(rig.Game.TimeLeft + 0.25f);
                    // The Esc test relies on this short frame: its two steps add about 0.03 s to
                    // the new run, within its 0.1 s limit, where two quarter-second frames would
                    // add 0.5 s.
                    rig.Host.FrameTime = 1f / 60f;
                    rig.Step();
                });
            case "tutorial line":
                return With(new ShellRig(), rig => rig.Shell.StartGameCore()).Step();
            case "tutorial wait":
                return With(new ShellRig(), rig =>
                {
                    rig.Shell.StartGameCore();
                    // One tap per story line, each made after the input lock has had time to run
                    // out. The loop follows the stage and not a count, so the number of lines may
                    // change.
                    while (rig.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Story)
                    {
                        rig.Run(Tutorial.PostStoryInputLock + 0.05f);
                        rig.Host.Tap(rig.Centre);
                        rig.Step();
                    }
                    // Waits out the lock once more after the last story tap, so that the press the
                    // theory makes next is not judged during it.
                    rig.Run(Tutorial.PostStoryInputLock + 0.05f);
                });
            case "technology tip":
                return With(new ShellRig().FreeRun().Step(), rig =>
                {
                    // The lock is waited out here too, so when the theory's press produces
                    // nothing, the tip itself is the cause.
                    rig.Shell.Tutorial!.ShowTechTip();
                    rig.Run(Tutorial.PostStoryInputLock + 0.05f);
                });
            case "menu settings":
                return With(new ShellRig(), rig => rig.ClickOn("btn_settings"));
            case "consent gate":
                return new ShellRig(consented: false).Step();
            case "reader over the gate":
                return With(new ShellRig(consented: false), rig => rig.ClickOn("btn_terms"));
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    /// <summary>
    /// Lets a void action stand inside a return expression; the rig handed back is the same one,
    /// changed in place.
    /// </summary>
    private static ShellRig With(ShellRig rig, Action<ShellRig> open)
    {
        open(rig);
        return rig;
    }

    [Theory]
    // situation               Esc goes to          a press produces  the run is held
    [InlineData("free run", null, true, false)]
    [InlineData("notice", null, true, false)]
    [InlineData("tutorial wait", null, true, true)]
    [InlineData("tutorial line", "tutorial story", false, true)]
    [InlineData("technology tip", "tutorial tip", false, true)]
    [InlineData("stats", "stats", false, true)]
    [InlineData("pause settings", "settings", false, true)]
    [InlineData("choice", "technology choice", false, true)]
    [InlineData("bankruptcy", "bankruptcy", false, true)]
    [InlineData("menu settings", "settings", false, true)]
    [InlineData("consent gate", "consent gate", false, true)]
    [InlineData("reader over the gate", "document reader", false, true)]
    public void The_topmost_overlay_has_Esc_and_a_press_produces_only_in_a_run_nothing_covers(
        string situation, string? escTo, bool produces, bool held)
    {
        // The rig comes back with its situation already open, so the overlay and pause checks must
        // precede the tap, which may change both.
        var rig = Situation(situation);

        // With no overlay on the stack, Top is null and so is the name, which is what the null
        // rows expect. A notice and the tutorial's wait are such rows: the second holds the run
        // without taking Esc.
        Assert.Equal(escTo, rig.Shell.Overlays.Top?.Name);
        Assert.Equal(held, rig.Game.IsPaused);
        // Over a run, the stack's holders are exactly what holds the simulation (the menu holds it by itself).
        if (!rig.Shell.InMenu)
            Assert.Equal(held, rig.Shell.Overlays.HoldsRun);

        // Only this press counts (before it, the run's own presses that led up to the situation).
        rig.ClickFrames.Clear();
        rig.Host.Tap(rig.Centre);
        rig.Step();

        Assert.Equal(produces, rig.ClickFrames.Count > 0);
    }

    [Fact]
    public void Esc_over_the_bankruptcy_verdict_restarts_as_its_one_button_does()
    {
        var rig = Situation("bankruptcy");

        rig.Host.Key(GameKey.Escape);
        rig.Step(2);

        Assert.False(rig.Game.IsBankrupt);
        Assert.False(rig.Shell.Hud!.BankruptPanel.Active);
        // Esc belongs to the verdict alone and must not open the settings as well.
        Assert.False(rig.Shell.Settings!.IsVisible);
        // A fresh run in place, as "重新开始" begins it.
        Assert.InRange(rig.Game.SurvivalTime, 0, 0.1);
        // Together with the survival time, this tells a new run from the old one merely carried on
        // with its verdict hidden.
        Assert.Equal(0, rig.Game.ProducedTotal);
        Assert.False(rig.Shell.InMenu);
    }

    [Fact]
    public void Closing_the_settings_over_the_menu_leaves_the_run_held_by_the_menu()
    {
        var rig = Situation("menu settings");

        rig.Host.Key(GameKey.Escape);
        rig.Step(2);

        Assert.False(rig.Shell.Settings!.IsVisible);
        Assert.True(rig.Shell.InMenu);
        // Paused while the stack holds nothing: the hold comes from the menu, so closing an
        // overlay there must not set the simulation going.
        Assert.True(rig.Game.IsPaused);
        Assert.False(rig.Shell.Overlays.HoldsRun);
    }

    [Fact]
    public void Every_overlay_is_registered_once_in_drawing_order()
    {
        var rig = new ShellRig();

        // The whole sequence is compared, so a missing, doubled or moved overlay fails. A new
        // overlay needs its name added here at its place in the order.
        Assert.Equal(
            new[]
            {
                "drawer", "notice", "tutorial", "tutorial story", "tutorial tip", "bankruptcy", "technology choice", "stats", "menu career",
                "focus pause", "settings", "new game", "consent gate", "document reader",
            },
            rig.Shell.Overlays.All.Select(o => o.Name));
    }

    [Fact]
    public void The_menus_career_button_opens_the_records_on_their_career_page_and_Esc_or_a_start_closes_them()
    {
        var rig = new ShellRig().Step();
        rig.ClickOn("btn_career");
        var career = rig.Shell.MenuCareer!;

        Assert.True(career.IsVisible);
        Assert.True(career.ShowsCareer);
        Assert.Same(career.Overlay, rig.Shell.Overlays.Top);
        // The last active child of the canvas is the one drawn in front, so what takes Esc is also
        // what the player sees on top.
        Assert.Same(career.Root, rig.Shell.CanvasRect!.Children.Last(c => c.Active));
        Assert.Equal("点击空白处关闭", career.HintLabel!.Text);

        rig.Host.Key(GameKey.Escape);
        rig.Step(2);
        Assert.False(career.IsVisible);
        Assert.True(rig.Shell.InMenu);
        Assert.False(rig.Shell.Overlays.HoldsRun);

        // Opened a second time to try the other way out: starting a game has to close the page
        // without leaving the run's own statistics panel open.
        rig.ClickOn("btn_career");
        Assert.True(career.IsVisible);
        rig.Shell.StartGameCore();
        rig.Step();
        Assert.False(career.IsVisible);
        Assert.False(rig.Shell.StatsPanel!.IsVisible);
    }
}
