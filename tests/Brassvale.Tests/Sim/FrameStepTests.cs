/*
 * Fixes what one frame step does and in which order: production, automatic clicks, the demand
 * check at the end of each interval, milestones and the choices they earn. Most tests set a short
 * demand interval, step once or a few times with chosen frame lengths, and compare tokens,
 * counters or the logged events. Tests on news and on the danger warning use the same runs,
 * because both depend on what has been produced. A paused or bankrupt run stands still, so setup
 * that must take effect has to come before that point.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public class FrameStepTests
{
    /// <summary>
    /// The 40 tokens are 10 from one second of production and three bursts of one 10-token click.
    /// The event order is the rule that listeners see: clicks first, then the production report.
    /// </summary>
    [Fact]
    public void One_frame_produces_then_auto_clicks_then_reports_then_resolves_the_demand()
    {
        var run = SimBuilder.New().Param("demand_interval", 1)
            .Tech(1, p1: 10).Tech(7, p1: 0.5).Owning(1).Owning(7).Build();

        run.Step(1);

        // The auto-clicker owes three bursts: at 0, 0.5 and, with the timer exactly at 0, once more.
        Assert.Equal(["AutoClick 10", "AutoClick 10", "AutoClick 10", "Auto 10", "choice"], run.Events);
        Assert.Equal(40, run.Game.Tokens, 9);
        Assert.Equal(1, run.Game.DemandIndex);
    }

    /// <summary>
    /// The first frame reports at once, 2.5 tokens. The second falls within the 0.45 seconds; the
    /// third reports 5 for both. The last 2.5 are produced but not yet reported when the loop ends.
    /// </summary>
    [Fact]
    public void Automatic_production_is_reported_every_0_45_seconds_with_everything_since_the_last_report()
    {
        var run = SimBuilder.New().Tech(1, p1: 10).Owning(1).Build();

        for (var i = 0; i < 4; i++)
        {
            run.Step(0.25f);
        }

        Assert.Equal([2.5, 5], run.Produced(TokenSource.Auto));
    }

    [Fact]
    public void Without_automatic_production_nothing_is_reported()
    {
        var run = SimBuilder.New().Build();

        run.Step(1).Step(1);

        Assert.Empty(run.Produced(TokenSource.Auto));
    }

    /// <summary>
    /// Five seconds of 10 tokens are 50, tripled to 150 when the last roll hits, so that roll
    /// applies to the whole frame. A chance of 1500 per mille adds its excess 0.5 to the
    /// multiplier: 10 × 3.5 = 35. A draw of exactly 1 still misses.
    /// </summary>
    [Theory]
    [InlineData(500, 5f, new[] { 0.9f, 0.9f, 0.9f, 0.9f, 0.1f }, 150)]    // five rolls, the last one decides
    [InlineData(500, 5f, new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.9f }, 50)]
    [InlineData(1500, 1f, new[] { 0.99f }, 35)]                          // overflow 0.5 joins the multiplier 3
    [InlineData(1500, 1f, new[] { 1f }, 10)]
    public void The_auto_crit_is_rolled_once_per_second_of_play(double chancePerMille, float dt, float[] draws, double produced)
    {
        var run = SimBuilder.New().Tech(1, p1: 10).Tech(11, p1: chancePerMille).Tech(12, p1: 2)
            .Owning(1).Owning(11).Owning(12).Build();
        run.Random.Values(draws);

        run.Step(dt);

        Assert.Equal(produced, run.Game.Tokens, 9);
        Assert.Equal(draws.Length, run.Random.ValueDraws);
    }

    /// <summary>
    /// A burst of 250 copies is cut to 100 clicks, 1000 tokens. Thirty bursts pay for 7.5 of the 10
    /// seconds, and the other 2.5 stay owed. The next frame, of no length, fires ten bursts to
    /// reach 0 and one more there; after that the timer is positive and nothing fires.
    /// </summary>
    [Fact]
    public void A_long_frame_fires_at_most_30_bursts_of_100_clicks_and_keeps_the_debt()
    {
        var run = SimBuilder.New().Tech(7, p1: 0.25).Owning(7, 250).Build();

        run.Step(10);
        var firstFrame = run.Produced(TokenSource.AutoClick);
        run.ClearLogs();
        run.Step(0);
        var secondFrame = run.Produced(TokenSource.AutoClick);
        run.ClearLogs();
        run.Step(0);

        Assert.Equal(30, firstFrame.Count);
        Assert.All(firstFrame, sum => Assert.Equal(1000, sum));
        Assert.Equal(11, secondFrame.Count);    // -2.5 s of debt, then the burst at exactly 0
        Assert.Empty(run.Events);
    }

    /// <summary>
    /// The timer starts at 0, so the first 0.1-second frame fires one burst of 3 clicks without
    /// waiting the 2 seconds. The second frame comes too early for another.
    /// </summary>
    [Fact]
    public void The_first_copy_of_the_auto_clicker_fires_on_the_next_stepped_frame()
    {
        var run = SimBuilder.New().Tech(7, p1: 2).Owning(7, 3).Build();

        run.Step(0.1f).Step(0.1f);

        Assert.Equal([30], run.Produced(TokenSource.AutoClick));
    }

    /// <summary>
    /// The tolerance keeps rounding in summed production from ending a run. A passed check restarts
    /// the countdown and clears the interval's production; a failed one leaves the countdown at 0
    /// and keeps the production as it was.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5e-10, false)]
    [InlineData(2e-9, true)]
    public void The_demand_check_allows_a_shortfall_of_one_billionth(double shortfall, bool bankrupt)
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Param("click_yield", 100 - shortfall).Demand(100)
            .Param("dda_enabled", 0).Build();
        run.Game.Click();

        run.Step(1);

        Assert.Equal(bankrupt, run.Game.IsBankrupt);
        Assert.Equal(bankrupt, run.Game.IsPaused);
        Assert.Equal(bankrupt ? 0f : 1f, run.Game.TimeLeft);
        Assert.Equal(bankrupt ? 0 : 1, run.Game.DemandIndex);
        Assert.Equal(bankrupt ? 100 - shortfall : 0, run.Game.IntervalProduced);
        Assert.Equal(["Click " + (100 - shortfall).ToString("R", System.Globalization.CultureInfo.InvariantCulture)], run.Events);   // going bankrupt raises nothing
    }

    /// <summary>
    /// The extra half second is not taken from the next interval, and one long frame resolves one
    /// check.
    /// </summary>
    [Fact]
    public void A_passed_check_restarts_the_full_interval_without_the_overshoot()
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Build();

        run.Step(1.5f);

        Assert.Equal(1f, run.Game.TimeLeft);
        Assert.Equal(1, run.Game.DemandIndex);
    }

    /// <summary>
    /// The second step leaves the survival time at 1, and the press is refused without an event.
    /// </summary>
    [Fact]
    public void A_bankrupt_run_stands_still_and_refuses_clicks()
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Demand(5).Build();
        run.Step(1);

        run.Step(1);
        run.Game.Click();

        Assert.True(run.Game.IsBankrupt);
        Assert.Equal(1f, run.Game.SurvivalTime);
        Assert.Empty(run.Events);
    }

    [Fact]
    public void With_dynamic_demand_off_the_fixed_table_gives_each_next_quota_and_its_last_entry_repeats()
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Param("dda_enabled", 0).Param("click_yield", 1000)
            .Demand(100, 300, 500).Build();
        // The first quota is read before any frame; the others follow one check each, with the
        // fourth read past the end of the table. A press of 1000 covers every quota.
        var quotas = new List<double> { run.Game.Quota };

        for (var i = 0; i < 3; i++)
        {
            run.Game.Click();
            run.Step(1);
            quotas.Add(run.Game.Quota);
        }

        Assert.Equal([100, 300, 500, 500], quotas);
    }

    /// <summary>
    /// The interval's 1000 tokens times 1.2 give 1200. The second setting is a lower bound: 5000
    /// lifts the quota, -1 leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 1200)]
    [InlineData(5000, 5000)]
    public void With_dynamic_demand_the_next_quota_follows_the_interval_just_ended(double floor, double quota)
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Param("click_yield", 1000).Demand(100)
            .DynDemand(1.2, floor).Build();
        run.Game.Click();

        run.Step(1);

        Assert.Equal(quota, run.Game.Quota);
    }

    [Fact]
    public void A_quota_of_zero_passes_without_any_production()
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Build();

        run.Step(1).Step(1).Step(1);

        Assert.False(run.Game.IsBankrupt);
        Assert.Equal(3, run.Game.DemandIndex);
    }

    /// <summary>
    /// The milestone is used up, shown by -1 for none left, but a bankrupt run opens no choice for
    /// it.
    /// </summary>
    [Fact]
    public void The_frame_that_goes_bankrupt_still_passes_its_milestones()
    {
        var run = SimBuilder.New().AllTechs().Param("demand_interval", 1).Demand(100).Triggers("time", 1).Build();

        run.Step(1);

        Assert.True(run.Game.IsBankrupt);
        Assert.Equal(-1, run.Game.NextTimeUnlockRemaining);
        Assert.False(run.Game.IsChoosing);
    }

    /// <summary>
    /// The first milestone opens its choice before the other two are queued, so its listener sees 0
    /// pending, and 2 wait after the frame. Each pick then opens the next, with 1 and then 0 behind
    /// it.
    /// </summary>
    [Fact]
    public void Milestones_passed_in_one_frame_queue_one_choice_each()
    {
        var run = SimBuilder.New().AllTechs().Triggers("time", 1, 1, 1).Build();
        var pendingWhenShown = new List<int>();
        run.Game.OnChoiceNeeded += () => pendingWhenShown.Add(run.Game.PendingChoices);

        run.Step(1);
        var pendingAfterFrame = run.Game.PendingChoices;
        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);
        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);
        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);

        Assert.Equal(2, pendingAfterFrame);
        Assert.Equal([0, 1, 0], pendingWhenShown);
        Assert.False(run.Game.IsChoosing);
        Assert.Equal(3, run.Game.UnlockCount);
    }

    /// <summary>
    /// At 10 tokens a second the rate is met in the first quarter second, while 5 tokens and 0.5
    /// seconds are met in the second frame. The open choice pauses the run, so the third step
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData("rate", 10)]
    [InlineData("token", 5)]
    [InlineData("time", 0.5)]
    public void Each_kind_of_milestone_opens_a_choice_once_reached(string kind, double threshold)
    {
        var run = SimBuilder.New().Tech(1, p1: 10).Tech(2).Owning(1).Triggers(kind, threshold).Build();

        run.Step(0.25f);
        var beforeThreshold = run.Game.IsChoosing;
        run.Step(0.25f).Step(0.25f);

        Assert.Equal(kind == "rate", beforeThreshold);
        Assert.True(run.Game.IsChoosing);
        Assert.Equal(-1, kind switch
        {
            "rate" => run.Game.NextRateUnlockRemaining,
            "token" => run.Game.NextTokenUnlockRemaining,
            _ => run.Game.NextTimeUnlockRemaining,
        });
    }

    /// <summary>
    /// Presses count during the lock, but milestones are passed only in a step. The remainder
    /// therefore goes to 100 - 120 = -20, whereas -1 means that no milestone is left; a yield of 60
    /// keeps the two readings apart.
    /// </summary>
    [Fact]
    public void A_threshold_reached_while_the_step_stands_still_is_passed_on_the_next_stepped_frame()
    {
        var run = SimBuilder.New().AllTechs().Param("click_yield", 60).Triggers("token", 100).Build();
        run.Game.SetTutorialLock(true);
        run.Game.Click();
        run.Game.Click();

        var remainingWhileLocked = run.Game.NextTokenUnlockRemaining;
        run.Game.SetTutorialLock(false);
        run.Step(0);

        Assert.Equal(-20, remainingWhileLocked);
        Assert.Equal(-1, run.Game.NextTokenUnlockRemaining);
        Assert.True(run.Game.IsChoosing);
    }

    /// <summary>
    /// The thresholds are given out of order and still work as if sorted. The first press, 350
    /// tokens, passes three; the second, at 700, passes none, so nothing is shown twice.
    /// </summary>
    [Fact]
    public void One_gain_across_three_news_thresholds_shows_only_the_last()
    {
        var run = SimBuilder.New().Param("click_yield", 350)
            .News(300, "三").News(100, "一").News(200, "二").News(1000, "四").Build();

        run.Game.Click();
        run.Game.Click();

        Assert.Equal(["三"], run.News);
    }

    /// <summary>
    /// The 300 tokens made under the lock already pass both thresholds. Unlocking shows nothing by
    /// itself: the next press does, and only for the higher one.
    /// </summary>
    [Fact]
    public void News_waits_for_the_tutorial_lock_and_fires_with_the_next_gain()
    {
        var run = SimBuilder.New().Param("click_yield", 150).News(100, "一").News(200, "二").Build();
        run.Game.SetTutorialLock(true);
        run.Game.Click();
        run.Game.Click();
        var whileLocked = run.News.Count;

        run.Game.SetTutorialLock(false);
        run.Game.Click();

        Assert.Equal(0, whileLocked);
        Assert.Equal(["二"], run.News);
    }

    /// <summary>
    /// The empty text in the middle comes from the reset, which clears the shown news; the
    /// threshold can then fire again.
    /// </summary>
    [Fact]
    public void News_fires_again_in_a_new_run()
    {
        var run = SimBuilder.New().News(0, "开张").Build();
        run.Game.Click();

        run.Game.ResetRun();
        run.Game.Click();

        Assert.Equal(["开张", "", "开张"], run.News);
    }

    /// <summary>
    /// The projection is production plus rate times the time left, and meeting the quota exactly is
    /// enough: 50 + 5 × 10 = 100 passes, 50 + 4.9 × 10 = 99 falls short.
    /// </summary>
    [Theory]
    // produced  rate  time left  quota  falls short
    [InlineData(0, 0, 60f, 0, false)]       // no quota, no danger
    [InlineData(0, 0, 60f, 100, true)]
    [InlineData(0, 10, 10f, 100, false)]    // 10 a second for the 10 seconds left meets it exactly
    [InlineData(0, 9.9, 10f, 100, true)]
    [InlineData(50, 5, 10f, 100, false)]
    [InlineData(50, 4.9, 10f, 100, true)]
    [InlineData(100, 0, 0f, 100, false)]    // met already
    [InlineData(99, 1000, 0f, 100, true)]   // no time left for any rate to help
    [InlineData(0, 1000, -1f, 100, true)]   // an overrun countdown is no time at all
    [InlineData(0, -5, 10f, 1, true)]       // nor is a rate below zero any help
    public void An_interval_falls_short_when_its_production_continued_at_the_rate_misses_the_quota(double produced, double rate, float timeLeft, double quota, bool shortfall)
    {
        Assert.Equal(shortfall, GameManager.FallsShort(produced, rate, timeLeft, quota));
    }

    /// <summary>
    /// In the third row, even spread over ten seconds, 100 tokens are 10 a second; 45 seconds are
    /// left, so 100 + 450 = 550 clears 300. In the second row only the 100 already made count.
    /// </summary>
    [Theory]
    // 10 presses of 10 at   seen at   danger (quota 300 in 60 s, no automatic production)
    [InlineData(0f, 5f, false)]             // 100 in the last 5 s: 20 a second carries the interval to 1200
    [InlineData(0f, 15f, true)]             // those presses are more than 10 s old: nothing is being made now
    [InlineData(14f, 15f, false)]
    [InlineData(0f, 0f, false)]             // in the run's first second the presses count as a second's worth
    public void The_danger_warning_projects_the_presses_of_the_last_ten_seconds(float pressedAt, float seenAt, bool danger)
    {
        var run = SimBuilder.New().Param("demand_interval", 60).Param("click_yield", 10).Param("dda_enabled", 0).Demand(300).Build();
        // No frame is stepped for a time of 0, so the last row reads the warning before the run
        // has moved at all.
        if (pressedAt > 0)
        {
            run.Step(pressedAt);
        }

        run.Clicks(10);
        if (seenAt > pressedAt)
        {
            run.Step(seenAt - pressedAt);
        }

        Assert.Equal(danger, run.Game.IsInDanger);
    }

    /// <summary>
    /// The presses made before the check still count for the new interval although its own
    /// production is 0: 60 tokens in ten seconds is 6 a second, and 6 × 10 = 60 covers the quota of
    /// 50. Rate is 0 because it leaves presses out.
    /// </summary>
    [Fact]
    public void An_interval_begun_by_a_passed_check_is_not_in_danger_while_the_presses_go_on()
    {
        var run = SimBuilder.New().Param("demand_interval", 10).Param("click_yield", 10).Param("dda_enabled", 0).Demand(50, 50).Build();
        run.Step(9.5f);
        run.Clicks(6);
        run.Step(0.6f);

        Assert.Equal(1, run.Game.DemandIndex);
        Assert.Equal(0, run.Game.IntervalProduced);
        Assert.Equal(0, run.Game.Rate);
        Assert.False(run.Game.IsInDanger);

        // Ten seconds without a press, and the same interval is in danger.
        run.Step(9f);
        // One second is left of the interval, with none of the 50 tokens produced.
        Assert.True(run.Game.IsInDanger);
    }
}
