/*
 * Sends window events to a headless run and checks when the focus pause takes hold, what ends it,
 * and how the music follows. Events and taps are only queued, so a test must step or run the rig
 * before it looks at the result. A held run is recognised by a TimeLeft that stays exactly the
 * same while frames go by. Situation builds the starting states, and the story's last line is
 * borrowed from HeldPressTests.
 */
using System.Numerics;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>The run waits while the window is away: the focus pause, its banner, the press that ends it, the setting and the music.</summary>
public sealed class FocusPauseTests
{
    private static ShellRig FreeRun() => new ShellRig().FreeRun().Step();

    private static void Window(ShellRig rig, InputKind kind) => rig.Host.Queue(new InputEvent(kind, Vector2.Zero));

    /// <summary>
    /// The level at the source itself, with the fade applied, unlike the player's own setting in
    /// Audio.MusicVolume.
    /// </summary>
    private static float MusicVolume(ShellRig rig) => rig.Host.Audio.Find("bgm_source")!.Volume;

    /// <summary>
    /// Each rig comes back with a frame already stepped, so its state has settled before the window
    /// goes. An unknown name throws, so a misspelt row cannot pass as some other situation.
    /// </summary>
    private static ShellRig Situation(string situation)
    {
        switch (situation)
        {
            case "free run":
                return FreeRun();
            case "menu":
                return new ShellRig().Step();
            case "stats":
            {
                var rig = FreeRun();
                rig.Shell.ToggleStats();
                return rig.Step();
            }
            case "tutorial line":
            {
                // Starts the run without FreeRun, which leaves the opening story showing.
                var rig = new ShellRig();
                rig.Shell.StartGameCore();
                return rig.Step();
            }
            case "technology choice":
            {
                var rig = FreeRun();
                // Taps needed to reach the first trigger from no tokens, rounded up: a trigger of
                // 10 at 3 a tap would take 4. All of them are queued before the single step below.
                var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
                for (var i = 0; i < needed; i++)
                    rig.Host.Tap(rig.Centre);
                return rig.Step();
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    [Theory]
    // situation             the window…               held by the focus pause
    [InlineData("free run", InputKind.FocusLost, true)]
    [InlineData("free run", InputKind.Minimized, true)]
    [InlineData("menu", InputKind.FocusLost, false)]
    [InlineData("stats", InputKind.FocusLost, false)]
    [InlineData("tutorial line", InputKind.FocusLost, false)]
    [InlineData("technology choice", InputKind.FocusLost, false)]
    public void Losing_the_window_holds_a_free_run_and_nothing_else(string situation, InputKind away, bool held)
    {
        var rig = Situation(situation);
        // Some situations already pause the game by themselves, so those rows check that this
        // stays as it was, not that the run is moving.
        var heldBefore = rig.Game.IsPaused;
        var timeLeft = rig.Game.TimeLeft;

        Window(rig, away);
        // Ten seconds is long enough for a run that is not held to show a changed TimeLeft.
        rig.Run(10f);

        Assert.Equal(held, rig.Shell.FocusPause!.IsOpen);
        Assert.Equal(held, rig.Shell.Overlays.Find("focus pause")!.IsOpen);
        if (held)
            Assert.Equal(timeLeft, rig.Game.TimeLeft);
        else
            Assert.Equal(heldBefore, rig.Game.IsPaused);
    }

    [Fact]
    public void A_run_that_becomes_free_while_the_window_is_away_is_held_then()
    {
        var rig = HeldPressTests.OnTheLastLine();
        Window(rig, InputKind.FocusLost);
        rig.Step();
        // The story line is still holding the run, so the focus pause has nothing to do yet.
        Assert.False(rig.Shell.FocusPause!.IsOpen);

        // The last line closes by itself, with nobody there to read it.
        Assert.True(rig.RunUntil(() => rig.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Done, 10f));
        // The pause is due by the frame after the story ends, with no second window event to
        // prompt it.
        rig.Step();
        Assert.True(rig.Shell.FocusPause.IsOpen);
        var timeLeft = rig.Game.TimeLeft;
        rig.Run(5f);
        Assert.Equal(timeLeft, rig.Game.TimeLeft);
    }

    [Fact]
    public void The_banner_shows_over_the_run_while_it_is_held()
    {
        var rig = FreeRun();
        Window(rig, InputKind.FocusLost);
        rig.Step();

        var banner = rig.Find("focus_pause");
        Assert.Contains(banner, rig.ShownElements());
        // The banner must be the game layer's last child, so adding another child after it breaks
        // this.
        Assert.Same(banner, rig.Shell.GameLayer!.GetChild(rig.Shell.GameLayer.ChildCount - 1));
        Assert.Equal("已暂停 · 点击继续", rig.Shell.FocusPause!.Text!.Text);
        Assert.Equal(TextKeys.AwayBanner.Text, rig.Shell.FocusPause.Text.Text);
        Assert.Equal("focus pause", rig.Shell.TopScreen());
    }

    [Theory]
    [InlineData("a press on the run")]
    [InlineData("a press on the settings button")]
    [InlineData("Space")]
    [InlineData("Esc")]
    public void Once_the_window_is_back_the_next_press_resumes_the_run_and_does_nothing_else(string resume)
    {
        var rig = FreeRun();
        Window(rig, InputKind.FocusLost);
        rig.Run(1f);
        Window(rig, InputKind.FocusGained);
        rig.Run(1f);
        // The window alone does not end the pause.
        Assert.True(rig.Game.IsPaused);
        var timeLeft = rig.Game.TimeLeft;

        switch (resume)
        {
            case "a press on the run":
                rig.Host.Tap(rig.Centre);
                break;
            case "a press on the settings button":
                // This press lands on a real button, so the check on the settings popup below
                // shows that the pause swallowed it.
                rig.Host.Click(rig.PixelOf(rig.Find("settings_button")));
                break;
            case "Space":
                rig.Host.Key(GameKey.Space);
                break;
            default:
                rig.Host.Key(GameKey.Escape);
                break;
        }
        rig.Step(10);

        Assert.False(rig.Game.IsPaused);
        Assert.False(rig.Shell.FocusPause!.Root!.Active);
        Assert.True(rig.Game.TimeLeft < timeLeft);
        // The resuming press must not count as a click on the run; the tap further down shows that
        // the next one does.
        Assert.Empty(rig.ClickFrames);
        Assert.False(rig.Shell.Settings!.IsVisible);

        rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.Single(rig.ClickFrames);
    }

    /// <summary>
    /// Null leaves the key unwritten and so tests the default. The row with 2 tells "off only at 0"
    /// apart from "on only at 1".
    /// </summary>
    [Theory]
    // stored under qv_pause_on_focus_loss    held
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_setting_turns_the_pause_off_only_with_a_stored_zero(int? stored, bool held)
    {
        var rig = FreeRun();
        // Written after start-up, as the settings popup writes it: it is read when the window goes.
        if (stored is int value)
            rig.Settings.SetInt(FocusPause.SettingKey, value);
        var timeLeft = rig.Game.TimeLeft;

        Window(rig, InputKind.FocusLost);
        rig.Run(1f);

        Assert.Equal(held, rig.Shell.FocusPause!.IsOpen);
        Assert.Equal(held, rig.Game.TimeLeft == timeLeft);
    }

    [Fact]
    public void Switching_the_setting_off_between_two_absences_takes_effect_at_the_second()
    {
        var rig = FreeRun();
        Window(rig, InputKind.FocusLost);
        rig.Step();
        Assert.True(rig.Shell.FocusPause!.IsOpen);
        // The first pause has to be ended completely, by the window's return and a press, or the
        // second absence would prove nothing.
        Window(rig, InputKind.FocusGained);
        rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.False(rig.Shell.FocusPause.IsOpen);

        rig.Settings.SetInt(FocusPause.SettingKey, 0);
        Window(rig, InputKind.FocusLost);
        rig.Run(1f);

        Assert.False(rig.Shell.FocusPause.IsOpen);
        Assert.False(rig.Game.IsPaused);
    }

    [Fact]
    public void The_music_fades_down_while_the_run_waits_and_back_up_after()
    {
        var rig = FreeRun();
        var full = AudioManager.BgmVolume;
        Assert.Equal(full, MusicVolume(rig), 4);

        Window(rig, InputKind.FocusLost);
        rig.Run(AudioManager.MusicFadeSeconds / 2f);
        // Halfway through the fade the volume must lie strictly between both ends; a jump to
        // either would fail.
        Assert.InRange(MusicVolume(rig), full * AudioManager.AwayMusicLevel + 0.01f, full - 0.01f);
        // A full fade length on top of the half already run is more than enough to reach the lower
        // level.
        rig.Run(AudioManager.MusicFadeSeconds);
        Assert.Equal(full * AudioManager.AwayMusicLevel, MusicVolume(rig), 4);

        Window(rig, InputKind.FocusGained);
        rig.Host.Tap(rig.Centre);
        // The extra 0.05 s, three frames at 60 a second, leaves room for the press to be handled
        // before the fade starts.
        rig.Run(AudioManager.MusicFadeSeconds + 0.05f);
        Assert.Equal(full, MusicVolume(rig), 4);
        // The player's own level is untouched.
        Assert.Equal(1f, rig.Shell.Audio!.MusicVolume);
    }

    [Fact]
    public void Leaving_for_the_menu_ends_the_pause()
    {
        var rig = FreeRun();
        Window(rig, InputKind.FocusLost);
        rig.Step();

        rig.Shell.ReturnToMenu();
        // No press ends the pause here, so the fade has to recover through leaving alone; it is
        // given its full length before the exact comparison with 1.
        rig.Run(AudioManager.MusicFadeSeconds + 0.05f);

        Assert.False(rig.Shell.FocusPause!.IsOpen);
        Assert.False(rig.Shell.FocusPause.Root!.Active);
        Assert.Equal(1f, rig.Shell.Audio!.MusicFade);
    }
}
