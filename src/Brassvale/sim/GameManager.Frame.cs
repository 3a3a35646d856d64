using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const int MaxBurstsPerFrame = 30;
    private const float AutoReportInterval = 0.45f;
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
        TickBuffs(dt);
        StepKinds(dt);

        var autoCritChance = stats.AutoCritChance;
        if (autoCritChance > 0)
        {
            run.autoCritTimer += dt;
            while (run.autoCritTimer >= 1f)
            {
                run.autoCritTimer -= 1f;
                double r = random.Value;
                run.autoCritActive = Math.Min(1, autoCritChance) > r;
                run.autoCritOverflow = run.autoCritActive ? Math.Max(0, autoCritChance - 1) : 0;
            }
        }
        else
        {
            run.autoCritTimer = 0;
            run.autoCritActive = false;
            run.autoCritOverflow = 0;
        }

        var critFactor = run.autoCritActive ? Finite.Sum(stats.AutoCritMult, run.autoCritOverflow) : 1;
        var produced = Finite.Product(WithKindRateFactors(stats.BaseRate), dt, critFactor);
        AddTokens(produced);
        run.autoFxPending = Finite.Sum(run.autoFxPending, produced);

        if (stats.AutoClicksPerBurst > 0)
        {
            run.autoClickTimer -= dt;
            if (run.autoClickTimer <= 0)
            {
                RunAutoClickBursts();
            }
        }

        if (CountOf(TechId.AutoBuy) > 0)
        {
            run.autoBuyTimer -= dt;
            if (run.autoBuyTimer <= 0)
            {
                PerformAutoBuy();
            }
        }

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

    // A long frame is caught up burst by burst, but never more than 30 of them: the rest stays as timer debt.
    private void RunAutoClickBursts()
    {
        var bursts = 0;
        do
        {
            var clicks = stats.AutoClicksPerBurst;
            // Nothing changes between the clicks of one burst, so each is PerformClick(true) with the value
            // worked out once; only the crit rolls differ.
            var value = ClickValue(true);
            var sum = 0.0;
            for (var i = 0; i < clicks; i++)
            {
                sum = Finite.Sum(sum, RollCrit(value));
            }

            AddTokens(sum);
            if (sum > 0)
            {
                OnProduced?.Invoke(TokenSource.AutoClick, sum);
            }

            run.autoClickTimer = Finite.AddSeconds(run.autoClickTimer, stats.AutoClickInterval);
            bursts++;
        }
        while (bursts < MaxBurstsPerFrame && run.autoClickTimer <= 0);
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
        run.quotaBase = Config!.GetDynamicDemand(DemandIndex, run.intervalProduced, Tokens);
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
