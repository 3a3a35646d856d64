using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const int MaxBurstsPerFrame = 30;
    private const float AutoReportInterval = 0.45f;
    private const double DemandTolerance = 1e-9;

    /// <summary>Quota of the current interval.</summary>
    public double Quota => Finite.Product(quotaBase, LeverageQuotaMultiplier);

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
                r = Math.Max(r, intervalProduced / elapsed);
            }

            return intervalProduced + r * TimeLeft + DemandTolerance < q;
        }
    }

    public bool HasRateTriggers => Config is not null && Config.rateTriggers.Count > 0;

    public bool HasTokenTriggers => Config is not null && Config.tokenTriggers.Count > 0;

    public bool HasTimeTriggers => Config is not null && Config.timeTriggers.Count > 0;

    public double NextRateUnlockRemaining =>
        Config is not null && rateTriggerIndex < Config.rateTriggers.Count
            ? Finite.Sum(Config.rateTriggers[rateTriggerIndex], -Rate)
            : -1;

    public double NextTokenUnlockRemaining =>
        Config is not null && tokenTriggerIndex < Config.tokenTriggers.Count
            ? Config.tokenTriggers[tokenTriggerIndex] - producedTotal
            : -1;

    public double NextTimeUnlockRemaining =>
        Config is not null && timeTriggerIndex < Config.timeTriggers.Count
            ? Config.timeTriggers[timeTriggerIndex] - SurvivalTime
            : -1;

    /// <summary>The per-frame step; reads the frame time from the clock. Does nothing while the run is held.</summary>
    public void OnFrame()
    {
        if (Config is null || logicPaused || uiPaused || IsBankrupt || tutorialLock)
        {
            return;
        }

        var dt = clock.DeltaTime;
        SurvivalTime += dt;
        TickBuffs(dt);
        TickSchrodinger(dt);

        var autoCritChance = stats.AutoCritChance;
        if (autoCritChance > 0)
        {
            autoCritTimer += dt;
            while (autoCritTimer >= 1f)
            {
                autoCritTimer -= 1f;
                double r = random.Value;
                autoCritActive = Math.Min(1, autoCritChance) > r;
                autoCritOverflow = autoCritActive ? Math.Max(0, autoCritChance - 1) : 0;
            }
        }
        else
        {
            autoCritTimer = 0;
            autoCritActive = false;
            autoCritOverflow = 0;
        }

        var critFactor = autoCritActive ? Finite.Sum(stats.AutoCritMult, autoCritOverflow) : 1;
        var produced = Finite.Product(stats.BaseRate, FinalMomentMultiplier, SchroAutoMultiplier, dt, critFactor);
        AddTokens(produced);
        autoFxPending = Finite.Sum(autoFxPending, produced);

        if (stats.AutoClicksPerBurst > 0)
        {
            autoClickTimer -= dt;
            if (autoClickTimer <= 0)
            {
                RunAutoClickBursts();
            }
        }

        if (CountOf(TechId.AutoBuy) > 0)
        {
            autoBuyTimer -= dt;
            if (autoBuyTimer <= 0)
            {
                PerformAutoBuy();
            }
        }

        if (Rate > 0)
        {
            produceFxTimer -= dt;
            if (produceFxTimer <= 0)
            {
                var pending = autoFxPending;
                produceFxTimer = AutoReportInterval;
                autoFxPending = 0;
                OnProduced?.Invoke(TokenSource.Auto, pending);
            }
        }
        else
        {
            autoFxPending = 0;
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

            autoClickTimer = Finite.AddSeconds(autoClickTimer, stats.AutoClickInterval);
            bursts++;
        }
        while (bursts < MaxBurstsPerFrame && autoClickTimer <= 0);
    }

    private void ResolveDemand()
    {
        if (intervalProduced + DemandTolerance < Quota)
        {
            logicPaused = false;
            IsBankrupt = true;
            TimeLeft = 0;
            return;
        }

        DemandIndex++;
        quotaBase = Config!.GetDynamicDemand(DemandIndex, intervalProduced, Tokens);
        intervalProduced = 0;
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
        while (rateTriggerIndex < thresholds.Count && thresholds[rateTriggerIndex] <= Rate)
        {
            rateTriggerIndex++;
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
        while (tokenTriggerIndex < thresholds.Count && producedTotal >= thresholds[tokenTriggerIndex])
        {
            tokenTriggerIndex++;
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
        while (timeTriggerIndex < thresholds.Count && thresholds[timeTriggerIndex] <= SurvivalTime)
        {
            timeTriggerIndex++;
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
        while (newsIndex < news.Count && producedTotal >= news[newsIndex].atTokens)
        {
            text = news[newsIndex].text;
            newsIndex++;
        }

        if (text is not null)
        {
            OnNews?.Invoke(text);
        }
    }
}
