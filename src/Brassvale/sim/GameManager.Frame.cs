using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const float AutoReportInterval = 0.45f;
    /// <summary>
    /// Keeps rounding in the summed production from failing a quota that was met exactly.
    /// </summary>
    private const double DemandTolerance = 1e-9;

    /// <summary>Quota of the current interval.</summary>
    public double Quota => Finite.Product(run.quotaBase, LeverageQuotaMultiplier);

    /// <summary>
    /// The interval will end below its quota if production goes on at the better of the automatic rate and what the
    /// last ten seconds made, presses included.
    /// </summary>
    public bool IsInDanger => FallsShort(run.intervalProduced, Math.Max(Rate, RecentRate), TimeLeft, Quota);

    /// <summary>Tokens a second over the last ten seconds of the run, from every source.</summary>
    public double RecentRate => run.recent.PerSecond(SurvivalTime);

    /// <summary>The quota of the check just passed, until the interval after it starts running; 0 at any other time.</summary>
    public double PassedQuota => run.passedQuota;

    /// <summary>Whether <paramref name="produced"/>, continued at <paramref name="rate"/> for <paramref name="timeLeft"/> seconds, misses <paramref name="quota"/>.</summary>
    public static bool FallsShort(double produced, double rate, double timeLeft, double quota)
    {
        if (!(quota > 0))
        {
            return false;
        }

        return Finite.Sum(produced, Finite.Product(Math.Max(0, rate), Math.Max(0, timeLeft))) + DemandTolerance < quota;
    }

    public bool HasRateTriggers => Config is not null && Config.rateTriggers.Count > 0;

    public bool HasTokenTriggers => Config is not null && Config.tokenTriggers.Count > 0;

    public bool HasTimeTriggers => Config is not null && Config.timeTriggers.Count > 0;

    public double NextRateUnlockRemaining =>
        Config is not null && run.rateTriggerIndex < Config.rateTriggers.Count
            ? Finite.Sum(Config.rateTriggers[run.rateTriggerIndex], -Rate)
            : -1;

    public double NextTokenUnlockRemaining =>
        Config is not null && run.tokenTriggerIndex < Config.tokenTriggers.Count
            ? Config.tokenTriggers[run.tokenTriggerIndex] - run.producedTotal
            : -1;

    public double NextTimeUnlockRemaining =>
        Config is not null && run.timeTriggerIndex < Config.timeTriggers.Count
            ? Config.timeTriggers[run.timeTriggerIndex] - SurvivalTime
            : -1;

    /// <summary>The per-frame step; reads the frame time from the clock. Does nothing while the run is held.</summary>
    public void OnFrame()
    {
        if (Config is null || run.logicPaused || uiPaused || IsBankrupt || run.tutorialLock)
        {
            return;
        }

        var dt = clock.DeltaTime;
        run.passedQuota = 0;
        SurvivalTime += dt;
        StepKinds(dt);

        var produced = WithKindFrameFactors(Finite.Product(WithKindRateFactors(stats.BaseRate), dt), dt);
        AddTokens(produced);
        run.autoFxPending = Finite.Sum(run.autoFxPending, produced);

        StepKindsAfterProduction(dt);

        if (Rate > 0)
        {
            run.produceFxTimer -= dt;
            if (run.produceFxTimer <= 0)
            {
                var pending = run.autoFxPending;
                run.produceFxTimer = AutoReportInterval;
                run.autoFxPending = 0;
                OnProduced?.Invoke(TokenSource.Auto, pending);
            }
        }
        else
        {
            run.autoFxPending = 0;
        }

        TimeLeft -= dt;
        if (TimeLeft <= 0)
        {
            ResolveDemand();
        }

        CheckRateMilestones();
        CheckTokenMilestones();
        CheckTimeMilestones();
    }

    private void ResolveDemand()
    {
        if (run.intervalProduced + DemandTolerance < Quota)
        {
            run.logicPaused = false;
            IsBankrupt = true;
            TimeLeft = 0;
            return;
        }

        run.passedQuota = Quota;
        DemandIndex++;
        run.quotaBase = Config!.GetDynamicDemand(DemandIndex, run.intervalProduced, Tokens, run.quotaBase);
        run.intervalProduced = 0;
        TimeLeft = Config.demandInterval;
        OnDemandPassed?.Invoke(Quota);
        RequestChoice();
    }

    private void CheckRateMilestones()
    {
        if (Config is null)
        {
            return;
        }

        var thresholds = Config.rateTriggers;
        while (run.rateTriggerIndex < thresholds.Count && thresholds[run.rateTriggerIndex] <= Rate)
        {
            // Moved on before the request, which can raise OnChoiceNeeded at once. The index only
            // goes forward, so a rate that falls and climbs back earns no second choice. Several
            // thresholds passed in one frame queue one choice each.
            run.rateTriggerIndex++;
            RequestChoice();
        }
    }

    private void CheckTokenMilestones()
    {
        if (Config is null)
        {
            return;
        }

        var thresholds = Config.tokenTriggers;
        // Compares everything produced so far, not the stock, so spending tokens does not delay a
        // milestone. The loop stops at the first threshold not reached, which relies on ascending
        // order.
        while (run.tokenTriggerIndex < thresholds.Count && run.producedTotal >= thresholds[run.tokenTriggerIndex])
        {
            run.tokenTriggerIndex++;
            RequestChoice();
        }
    }

    private void CheckTimeMilestones()
    {
        if (Config is null)
        {
            return;
        }

        var thresholds = Config.timeTriggers;
        while (run.timeTriggerIndex < thresholds.Count && thresholds[run.timeTriggerIndex] <= SurvivalTime)
        {
            run.timeTriggerIndex++;
            RequestChoice();
        }
    }

    // Items crossed by one gain are consumed together; only the last one reaches the ticker.
    private void CheckNews()
    {
        // AddTokens skips this under the tutorial lock; items passed meanwhile are caught up by
        // the first gain after it.
        var news = News;
        if (news is null || news.Count == 0)
        {
            return;
        }

        string? text = null;
        while (run.newsIndex < news.Count && run.producedTotal >= news[run.newsIndex].atTokens)
        {
            text = news[run.newsIndex].text;
            run.newsIndex++;
        }

        if (text is not null)
        {
            OnNews?.Invoke(text);
        }
    }
}
