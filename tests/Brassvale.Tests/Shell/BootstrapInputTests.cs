/*
 * Feeds pointer and key events into the shell and checks the exact frames on which production
 * clicks come out. A press clicks at once and sets a hold timer of 0.12 s; frames of holding count
 * it down, and a click is made and 0.12 s added when it runs out. ShellRig records the click
 * frames, which Offsets makes relative to the press. The other tests cover what blocks or bypasses
 * production: the drawer, the stats panel, a second pointer and the function keys.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>Production presses as the player makes them: pointer and key events at window pixels, through the whole shell.</summary>
public sealed class BootstrapInputTests
{
    /// <summary>
    /// The extra Step lets one frame of the free run pass before any input.
    /// </summary>
    private static ShellRig FreeRun() => new ShellRig().FreeRun().Step();

    // Frames after the press on which a player press produced (the press itself is 0).
    private static int[] Offsets(ShellRig rig, int pressFrame) => rig.ClickFrames.Select(f => f - pressFrame).ToArray();

    /// <summary>
    /// A tap that goes down and up within one frame must not be lost, and a press over several
    /// frames must not count again on release. The token count equal to one yield confirms that
    /// nothing else produced.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_and_a_press_released_inside_its_own_frame_each_give_exactly_one_click(bool releasedInTheSameFrame)
    {
        var rig = FreeRun();

        if (releasedInTheSameFrame)
            rig.Host.Tap(rig.Centre);
        else
            rig.Host.Click(rig.Centre);
        rig.Step(30);

        Assert.Single(rig.ClickFrames);
        Assert.Equal(rig.Game.Config!.clickYield, rig.Game.Tokens, 9);
    }

    [Fact]
    public void Two_presses_inside_one_frame_are_two_clicks()
    {
        var rig = FreeRun();
        rig.Host.Tap(rig.Centre);
        rig.Host.Tap(rig.Centre);

        rig.Step();

        Assert.Equal(2, rig.ClickFrames.Count);
    }

    /// <summary>
    /// At 1/60 s a frame, 0.12 s runs out on the 8th frame, 0.0133 s late. The overshoot is carried
    /// over, so the following repeats take 7 frames and land on 15, 22 and 29, keeping the average
    /// at 0.12 s.
    /// </summary>
    [Fact]
    public void Half_a_second_of_holding_at_60_fps_clicks_on_the_press_then_on_the_frames_at_the_repeat_times()
    {
        var rig = FreeRun();
        // Queued events are handled in the next frame, so that is the frame counted as 0.
        var press = rig.Host.FrameCount + 1;
        rig.Down(rig.Centre);
        rig.Step(30);
        rig.Up(rig.Centre).Step(30);

        var seconds = Offsets(rig, press).Select(f => Math.Round(f / 60.0, 3));
        Assert.Equal(new[] { 0, 0.133, 0.250, 0.367, 0.483 }, seconds);
    }

    /// <summary>
    /// The five repeats are a limit per frame, not all that was due. Time left over stays in the
    /// timer as a negative value and is worked off later.
    /// </summary>
    [Fact]
    public void One_long_frame_of_holding_clicks_five_times_and_carries_the_rest_into_the_next_frame()
    {
        var rig = FreeRun();
        rig.Down(rig.Centre).Step();
        Assert.Equal(Bootstrap.HoldClickInterval, rig.Shell.HoldClickTimer);

        rig.Host.FrameTime = 1f;
        rig.Step();

        Assert.Equal(1 + 5, rig.ClickFrames.Count);
        // 0.12 - 1 + 5 × 0.12 = -0.28.
        Assert.Equal(-0.28f, rig.Shell.HoldClickTimer, 4);

        // The backlog of 0.28 s plus this frame needs three more repeats to get the timer above zero.
        rig.Host.FrameTime = 1f / 60f;
        rig.Step();
        Assert.Equal(1 + 5 + 3, rig.ClickFrames.Count);
        Assert.True(rig.Shell.HoldClickTimer > 0f);
    }

    [Theory]
    [InlineData(540, 960, 50f, 0)]    // on the collapsed drawer
    [InlineData(540, 960, 200f, 1)]   // just above it
    [InlineData(1440, 3200, 50f, 0)]
    [InlineData(1440, 3200, 200f, 1)]
    [InlineData(1920, 1080, 50f, 0)]  // a landscape window, pillarboxed
    [InlineData(1920, 1080, 200f, 1)]
    public void Only_presses_off_the_drawer_produce(int width, int height, float unitsAboveTheBottom, int clicks)
    {
        var rig = new ShellRig(width: width, height: height).FreeRun().Step();
        // Canvas coordinates have their origin in the centre with y upwards, so the bottom edge is
        // at minus half the height. Measuring in canvas units keeps the point on the same spot of
        // the drawer at any window size.
        var at = rig.Canvas.CanvasToScreen(new Vector2(0f, -rig.Canvas.Size.Y * 0.5f + unitsAboveTheBottom));

        rig.Host.Tap(at);
        rig.Step();
        rig.Down(at).Step(30);
        rig.Up(at).Step();

        // Off the drawer the sum is 1 for the tap, 1 for the press that starts the hold and 4 for
        // its repeats on frames 8, 15, 22 and 29.
        Assert.Equal(clicks == 0 ? 0 : 1 + 1 + 4, rig.ClickFrames.Count);
    }

    /// <summary>
    /// The timer stands still over the drawer while the hold itself goes on. With 0.07 s left on
    /// returning at frame 30, the fifth frame from there, 34, brings the next click, and 41 follows
    /// 7 frames later.
    /// </summary>
    [Fact]
    public void A_hold_dragged_onto_the_drawer_stops_repeating_there_and_picks_up_where_it_left_off()
    {
        var rig = FreeRun();
        var press = rig.Host.FrameCount + 1;
        rig.Down(rig.Centre).Step(4);      // 0.05 s of the 0.12 s used up
        rig.Move(rig.OnDrawer).Step(26);
        Assert.True(rig.Shell.Holding);
        rig.Move(rig.Centre).Step(15);
        rig.Up(rig.Centre).Step();

        // Without the detour the repeats would fall on 8, 15, 22, 29, 36 and 43.
        Assert.Equal(new[] { 0, 34, 41 }, Offsets(rig, press));
    }

    /// <summary>
    /// The second pointer goes down on frame 3. A click there, or repeats moved from 8 and 15,
    /// would show that it had started or restarted a hold.
    /// </summary>
    [Fact]
    public void A_second_finger_does_not_start_a_press_of_its_own()
    {
        var rig = FreeRun();
        var press = rig.Host.FrameCount + 1;
        rig.Down(rig.Centre).Step(3);
        rig.Down(rig.Centre + new Vector2(60f, 0f), pointer: 1).Step(17);
        rig.Up(rig.Centre).Up(rig.Centre, pointer: 1).Step(10);

        Assert.Equal(new[] { 0, 8, 15 }, Offsets(rig, press));
    }

    [Theory]
    [InlineData(false, new[] { 0, 8, 15 })]
    [InlineData(true, new[] { 0, 8, 15 })]  // the open drawer reaches over the middle of the canvas, but Space is no point on it
    public void Space_held_produces_like_a_held_press_whether_the_drawer_is_open_or_not(bool drawerOpen, int[] offsets)
    {
        var rig = FreeRun();
        if (drawerOpen)
        {
            rig.Shell.InfoBar!.SetExpanded(true);
            // Gives the drawer time to finish opening before the key goes down.
            rig.Run(2f);
        }
        var press = rig.Host.FrameCount + 1;

        rig.Host.Queue(new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: GameKey.Space));
        rig.Step(20);
        rig.Host.Queue(new InputEvent(InputKind.KeyUp, Vector2.Zero, Key: GameKey.Space));
        // Twenty more frames without the key, to show that release ends the repeats.
        rig.Step(20);

        Assert.Equal(offsets, Offsets(rig, press));
    }

    /// <summary>
    /// An open panel holds the whole run, so tokens and time left must be exactly equal after 2 s
    /// of pressing, not just close.
    /// </summary>
    [Fact]
    public void With_the_stats_panel_open_presses_produce_nothing_and_the_countdown_stands_still()
    {
        var rig = FreeRun().Step(10);

        // The press on "信息" is the button's and produces nothing; the panel opens on release.
        rig.ClickOn("info_button");
        Assert.True(rig.Shell.StatsPanel!.IsVisible);
        Assert.Empty(rig.ClickFrames);
        var tokens = rig.Game.Tokens;
        var timeLeft = rig.Game.TimeLeft;

        rig.Host.Tap(rig.Centre);
        rig.Down(rig.Centre).Run(2f);
        rig.Up(rig.Centre).Step();

        Assert.Empty(rig.ClickFrames);
        Assert.Equal(tokens, rig.Game.Tokens);
        Assert.Equal(timeLeft, rig.Game.TimeLeft);

        // A press on the dimmed overlay above the panel closes it; then both run again.
        rig.Host.Click(rig.Canvas.CanvasToScreen(new Vector2(0f, rig.Canvas.Size.Y * 0.5f - 40f)));
        rig.Step(2);
        Assert.False(rig.Shell.StatsPanel.IsVisible);
        rig.Host.Tap(rig.Centre);
        rig.Step(10);

        Assert.Single(rig.ClickFrames);
        Assert.True(rig.Game.TimeLeft < timeLeft);
    }

    /// <summary>
    /// Enter counts only together with Alt. None of these keys may pass through as a production
    /// press.
    /// </summary>
    [Theory]
    [InlineData(GameKey.F11, false, 1)]
    [InlineData(GameKey.Enter, true, 1)]
    [InlineData(GameKey.Enter, false, 0)]
    public void F11_and_Alt_Enter_toggle_full_screen(GameKey key, bool alt, int toggles)
    {
        var rig = FreeRun();

        rig.Host.Key(key, alt);
        rig.Step(2);

        Assert.Equal(toggles, rig.Host.Window.FullScreenToggles);
        Assert.Empty(rig.ClickFrames);
    }

    [Fact]
    public void F3_shows_the_diagnostics_view_over_the_menu_and_hides_it_again()
    {
        var rig = new ShellRig().Step(30);
        var diag = rig.Menu.DiagLabel!;
        Assert.True(rig.Shell.InMenu);
        // The label's effective state also depends on its parents, so this checks what can be seen
        // and not just its own flag.
        Assert.False(diag.Element.IsEffectivelyActive);

        rig.Host.Key(GameKey.F3);
        rig.Step(2);
        Assert.True(diag.Element.IsEffectivelyActive);
        Assert.NotEmpty(diag.Text);

        rig.Host.Key(GameKey.F3);
        rig.Step(2);
        Assert.False(diag.Element.IsEffectivelyActive);
        Assert.Equal(0, rig.Host.Window.FullScreenToggles);
    }
}
