using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const float AutoReportInterval = 0.45f;
    private const double DemandTolerance = 1e-9;

    /// <summary>Quota of the current interval.</summary>
    public double Quota => Finite.Product(run.quotaBase, LeverageQuotaMultiplier);

    /// <summary>The interval, continued at the better of the current and the average rate, would miss the quota.</summary>
    public bool IsInDanger
    {
        get
        {
            var q = Quota;
            if (q <= 0)
            {
                return false;
            }

            double interval = Config?.demandInterval ?? 60f;
            var elapsed = Math.Max(0, interval - TimeLeft);
            var r = Rate;
            if (elapsed >= 1)
            {
                r = Math.Max(r, run.intervalProduced / elapsed);
            }

            return run.intervalProduced + r * TimeLeft + DemandTolerance < q;
        }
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

        DemandIndex++;
        run.quotaBase = Config!.GetDynamicDemand(DemandIndex, run.intervalProduced, Tokens, run.quotaBase);
        run.intervalProduced = 0;
        TimeLeft = Config.demandInterval;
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
