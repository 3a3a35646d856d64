/*
 * Checks how a run starts, resets, is held, and registers as the one simulation of the process.
 * Most tests build a run with SimBuilder, step it by hand and read the statistics together with
 * the events and news the run recorded. Two kinds of hold appear: numbered interface holders,
 * which are counted, and the tutorial lock, which stops time but lets clicks through. The
 * remaining tests cover ids outside the playable range and a run without a configuration.
 */
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public class LifecycleTests
{
    [Fact]
    public void A_fresh_run_has_the_base_statistics_the_first_quota_and_a_full_interval()
    {
        // Technology 7 is configured but not owned, so its p1 must not show in any of the
        // statistics below.
        var run = SimBuilder.New().Tech(7, p1: 0.5).Demand(100, 200).Param("demand_interval", 45).Build();
        var game = run.Game;

        Assert.Equal(10, game.ClickDisplayValue);
        Assert.Equal(0, game.Rate);
        Assert.Equal(0, game.CritChance);
        Assert.Equal(1.5, game.CritMultiplier);
        Assert.Equal(0.5, game.AutoClickInterval);
        Assert.Equal(1, game.AutoCritMultiplier);
        Assert.Equal(1, game.GlobalMultiplier);
        Assert.Equal(45f, game.TimeLeft);
        Assert.Equal(100, game.Quota);
        Assert.Equal(0, game.Tokens);
    }

    [Fact]
    public void Reset_recomputes_then_announces_the_unlock_list_and_clears_the_ticker()
    {
        var run = SimBuilder.New().Tech(2, p1: 5).Owning(2).Build();
        var game = run.Game;
        Assert.Equal(15, game.ClickDisplayValue);
        // -1 is no possible click value, so it would show that the handler never ran. The handler
        // reads 10, not the 15 of the owned copy, only if the recompute comes before the event.
        double clickSeenByHandler = -1;
        game.OnUnlockListChanged += () => clickSeenByHandler = game.ClickDisplayValue;
        // Both holds are set so that the reset has something to clear; the step at the end then
        // proves that time runs again.
        game.SetUiPaused(true);
        game.SetTutorialLock(true);

        game.ResetRun();

        Assert.Equal(10, clickSeenByHandler);
        Assert.Equal(["unlocks"], run.Events);
        // The ticker is cleared by sending it an empty text, so one empty entry is expected and
        // not an empty list.
        Assert.Equal([""], run.News);
        Assert.Equal(0, game.CountOf(2));
        Assert.Empty(game.UnlockOrder);
        Assert.False(game.IsPaused);
        Assert.False(game.IsTutorialLocked);
        run.Step(1);
        Assert.Equal(1f, game.SurvivalTime);
    }

    // Survival is the sum of the frames; thirty one-minute checks are half an hour of them, each check on the frame
    // its minute runs out (a float frame time is a hair over 1/60 s, hence the 31st frame of slack).
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Half_an_hour_of_frames_is_half_an_hour_survived_at_the_thirtieth_check(int framesPerSecond)
    {
        var run = SimBuilder.New().Param("demand_interval", 60).Build();
        var game = run.Game;
        var frame = 1f / framesPerSecond;

        var frames = 0;
        // The second condition ends the loop after about 2000 seconds of frames, so a run that
        // stops passing checks fails the asserts instead of hanging.
        while (game.DemandIndex < 30 && frames < framesPerSecond * 2000)
        {
            run.Step(frame);
            frames++;
        }

        Assert.False(game.IsBankrupt);
        Assert.Equal(30, game.DemandIndex);
        // The tolerance is tight on purpose: over a hundred thousand frames or more, a total kept
        // in float would drift much further than this.
        Assert.Equal(frames * (double)frame, game.SurvivalTime, 1e-6);
        Assert.InRange(game.SurvivalTime - 1800, 0, 31 * frame);
    }

    /// <summary>
    /// The menu alone stops both time and clicks. The tutorial lock stops time without reporting a
    /// pause, and clicks count under it even with the menu open, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, true, true, false, true)]
    public void Pause_flags_hold_the_frame_step_and_clicks(bool menu, bool tutorial, bool isPaused, bool frameRuns, bool clickCounts)
    {
        var run = SimBuilder.New().Build();
        var game = run.Game;
        game.SetUiPaused(menu);
        game.SetTutorialLock(tutorial);

        run.Step(2);
        game.Click();

        Assert.Equal(isPaused, game.IsPaused);
        Assert.Equal(frameRuns ? 2f : 0f, game.SurvivalTime);
        Assert.Equal(frameRuns ? 58f : 60f, game.TimeLeft);
        Assert.Equal(clickCounts ? 10 : 0, game.Tokens);
        Assert.Equal(clickCounts ? new[] { "Click 10" } : [], run.Events);
    }

    // Holders are numbers to the run: each takes its own hold, twice is still once, and the run goes on after the last.
    [Fact]
    public void The_run_is_held_until_every_holder_lets_go()
    {
        var game = SimBuilder.New().Build().Game;

        game.SetUiPaused(3, true);
        game.SetUiPaused(3, true);
        game.SetUiPaused(GameManager.ShellHolder, true);
        // Holder 3 asked twice but counts once, so the two are holder 3 and the shell.
        Assert.Equal(2, game.UiHolders);

        game.SetUiPaused(3, false);
        Assert.True(game.IsUiPaused);
        Assert.Equal(1, game.UiHolders);

        // Without a number the call speaks for ShellHolder, whose hold is the only one left here.
        game.SetUiPaused(false);
        Assert.False(game.IsUiPaused);
        Assert.Equal(0, game.UiHolders);
    }

    /// <summary>
    /// The limit is exclusive: MaxUiHolders itself is already out of range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(GameManager.MaxUiHolders)]
    public void A_holder_the_run_cannot_tell_apart_is_refused(int holder)
    {
        var game = SimBuilder.New().Build().Game;

        Assert.Throws<ArgumentOutOfRangeException>(() => game.SetUiPaused(holder, true));
        Assert.False(game.IsUiPaused);
    }

    /// <summary>
    /// Playable ids start at 1, so 0 is an empty slot, and PastLast is the first id behind the
    /// table.
    /// </summary>
    public static TheoryData<int> OutsideIds => [-1, 0, ShippedIds.PastLast];

    [Theory]
    [MemberData(nameof(OutsideIds))]
    public void Ids_outside_the_playable_range_are_never_unlocked_or_owned(int id)
    {
        var game = SimBuilder.New().AllTechs().Owning(2).Build().Game;

        Assert.False(game.IsUnlocked(id));
        Assert.Equal(0, game.CountOf(id));
        Assert.Equal(string.Empty, game.CurrentEffectText(id));
    }

    [Fact]
    public void Without_a_configuration_nothing_advances_and_a_reset_uses_sixty_seconds()
    {
        // A click still raises its event without a configuration but is worth 0, hence "Click 0"
        // after the unlock event of the reset.
        var run = SimBuilder.New().WithoutConfig().Build();
        var game = run.Game;

        run.Step(5);
        game.ResetRun();
        game.Click();

        Assert.Equal(0f, game.SurvivalTime);
        Assert.Equal(60f, game.TimeLeft);
        Assert.Equal(0, game.Quota);
        Assert.Equal(0, game.Tokens);
        Assert.Equal(["unlocks", "Click 0"], run.Events);
    }

    [Fact]
    public void A_second_simulation_in_the_process_is_refused_and_the_first_stays_registered()
    {
        // The result is left unchecked and the instance read back, so the test holds whether this
        // call registers the simulation or another one was there already.
        new GameManager(new ScriptedRandom(), new ManualClock()).OnCreate();
        var registered = GameManager.Instance;
        Assert.NotNull(registered);

        var second = new GameManager(new ScriptedRandom(), new ManualClock());

        Assert.False(second.OnCreate());
        Assert.Same(registered, GameManager.Instance);
        // Calling OnCreate again on the registered simulation is accepted; only a different one is
        // turned away.
        Assert.True(registered.OnCreate());
    }
}
