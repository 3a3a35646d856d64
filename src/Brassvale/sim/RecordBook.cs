using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Keeps the records and achievements up to date from what the shell tells it about the run: a fresh run, samples
/// of the run as it goes, presses, purchases and won gambles, and the run's end. It never reads the simulation
/// itself, so any sequence of samples can be played to it. Nothing is allocated per sample unless something is earned.
/// </summary>
public sealed class RecordBook
{
    private readonly AchievementEntry[] achievements;
    private readonly AchievementKind[] kinds;
    private readonly double[] thresholds;
    private readonly bool[] earned;
    private readonly int technologyCount;
    private List<AchievementEntry> newlyEarned = new(4);
    private List<AchievementEntry> handedOut = new(4);
    private RunSample last;
    private bool runOpen;
    private int gamblesWon;
    // Seconds that were left when this interval's quota was met; negative until it is.
    private float quotaMetLeft = -1f;
    // Seconds that were left when the quota of the check passed at this sample was met; negative when none passed.
    private float passedWithLeft = -1f;
    private int everUnlocked;

    /// <param name="technologyCount">The game's technologies, ids 1 to this: the lifetime set counts only those.</param>
    public RecordBook(PlayerRecords records, IReadOnlyList<AchievementEntry> achievements, int technologyCount)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(achievements);
        Records = records;
        this.technologyCount = technologyCount;
        this.achievements = [.. achievements];
        kinds = new AchievementKind[this.achievements.Length];
        thresholds = new double[this.achievements.Length];
        earned = new bool[this.achievements.Length];
        for (var i = 0; i < this.achievements.Length; i++)
        {
            kinds[i] = AchievementRules.KindOf(this.achievements[i].Id);
            // "Every technology" is every one of the game's, however many the table says.
            thresholds[i] = kinds[i] == AchievementKind.LifetimeTechnologies ? technologyCount : this.achievements[i].Threshold;
            if (kinds[i] == AchievementKind.LifetimeTechnologies)
                this.achievements[i] = this.achievements[i] with { Condition = this.achievements[i].Condition.Replace("{0}", technologyCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) };
            earned[i] = records.Achievements.Contains(this.achievements[i].Id);
        }
        foreach (var id in records.TechnologiesUnlocked)
        {
            if (id <= technologyCount)
                everUnlocked++;
        }
    }

    public PlayerRecords Records { get; }

    public IReadOnlyList<AchievementEntry> Achievements => achievements;

    /// <summary>Something changed since <see cref="MarkSaved"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>A change that should reach the disk now, not at the next periodic save: a run ended, an achievement was earned.</summary>
    public bool SaveDue { get; private set; }

    /// <summary>A run is being followed (begun or continued, and not ended).</summary>
    internal bool InRun => runOpen;

    /// <summary>The best survival time before the current (or last) run began.</summary>
    public double BestBeforeRun { get; private set; }

    /// <summary>The current (or last) run has outlived every earlier one.</summary>
    public bool IsNewBest => last.SurvivalSeconds > BestBeforeRun;

    public int EarnedCount
    {
        get
        {
            var n = 0;
            foreach (var e in earned)
            {
                if (e)
                    n++;
            }
            return n;
        }
    }

    public bool IsEarned(string id) => Records.Achievements.Contains(id);

    /// <summary>Technologies of the game ever unlocked, ids 1 to the technology count.</summary>
    public int TechnologiesEverUnlocked => everUnlocked;

    /// <summary>
    /// A fresh run starts, known from now on by <paramref name="runId"/> (the id its save carries): it counts as a run
    /// started. A continued run is <see cref="ContinueRun"/> instead.
    /// </summary>
    public void BeginRun(long runId = 0)
    {
        if (runOpen)
            EndRun(last);
        Records.RunsStarted = Finite.Tally(Records.RunsStarted, 1);
        Records.Run = new CountedRun(runId, 0, 0, false);
        Open(default);
        Touch(due: false);
        CheckAchievements(default);
    }

    /// <summary>
    /// A run kept in a save is found at launch. One whose id the records do not know never had its start reach them
    /// (the save was written first, and the records were not): it is counted as started now, and all it holds counts
    /// when it is followed. One they know was counted as far as <see cref="PlayerRecords.Run"/> says.
    /// </summary>
    public void TakeUpRun(long runId)
    {
        if (Records.Run.Id == runId)
            return;
        Records.RunsStarted = Finite.Tally(Records.RunsStarted, 1);
        Records.Run = new CountedRun(runId, 0, 0, false);
        Touch(due: true);
    }

    /// <summary>A run kept in a save from before runs had ids: what it held was counted as it was played, and it is known by <paramref name="runId"/> from now on.</summary>
    public void TakeUpOlderRun(long runId, in RunSample at)
    {
        Records.Run = new CountedRun(runId, at.SurvivalSeconds, at.Produced, at.Bankrupt);
        Touch(due: true);
    }

    /// <summary>The records counted the bankruptcy of the run <paramref name="runId"/>: it is over, whatever a save of it says.</summary>
    public bool HasEnded(long runId) => runId != 0 && Records.Run.Id == runId && Records.Run.Bankrupt;

    /// <summary>
    /// A kept run goes on where it stood: followed from <paramref name="at"/> on, not counted as a new run. Its play
    /// and production count only past what <see cref="PlayerRecords.Run"/> has counted already, so a save older than
    /// the records replays nothing twice.
    /// </summary>
    public void ContinueRun(in RunSample at)
    {
        if (runOpen)
            EndRun(last);
        // Its unlocked technologies are read again: the lifetime set keeps each id once, and one missed before is counted now.
        Open(at with { Unlocked = null });
    }

    /// <summary>The run as it stands now; call it once per frame while a run is followed.</summary>
    public void Observe(in RunSample now)
    {
        if (!runOpen)
            return;
        var r = Records;
        var counted = r.Run;
        var played = now.SurvivalSeconds - counted.SurvivalSeconds;
        if (played > 0)
            r.PlaySeconds = Finite.Sum(r.PlaySeconds, played);
        var produced = now.Produced - counted.Produced;
        if (produced > 0 && double.IsFinite(produced))
            r.TokensProduced = Math.Min(double.MaxValue, r.TokensProduced + produced);
        if (now.SurvivalSeconds > r.BestSurvivalSeconds)
            r.BestSurvivalSeconds = Finite.Clamp(now.SurvivalSeconds);
        if (now.ChecksPassed > r.MostChecksPassed)
            r.MostChecksPassed = now.ChecksPassed;
        if (now.Produced > r.MostTokensInRun && double.IsFinite(now.Produced))
            r.MostTokensInRun = now.Produced;
        if (now.Unlocked is { } unlocked)
        {
            for (var i = last.UnlockedCount; i < now.UnlockedCount && i < unlocked.Count; i++)
            {
                var id = unlocked[i];
                if (r.TechnologiesUnlocked.Add(id) && id >= 1 && id <= technologyCount)
                    everUnlocked++;
            }
        }

        passedWithLeft = -1f;
        if (now.ChecksPassed > last.ChecksPassed)
        {
            // Met within the very frame of the check: nothing of the interval was left.
            passedWithLeft = quotaMetLeft >= 0 ? quotaMetLeft : 0f;
            quotaMetLeft = -1f;
        }
        if (quotaMetLeft < 0 && !now.Bankrupt && now.Quota > 0 && now.IntervalProduced >= now.Quota)
            quotaMetLeft = now.TimeLeft;

        var wentBankrupt = now.Bankrupt && !counted.Bankrupt;
        if (wentBankrupt)
            r.Bankruptcies = Finite.Tally(r.Bankruptcies, 1);
        r.Run = counted with
        {
            SurvivalSeconds = played > 0 ? Finite.Clamp(now.SurvivalSeconds) : counted.SurvivalSeconds,
            Produced = produced > 0 && double.IsFinite(produced) ? now.Produced : counted.Produced,
            Bankrupt = counted.Bankrupt || now.Bankrupt,
        };
        if (played > 0 || produced > 0 || wentBankrupt || now.UnlockedCount != last.UnlockedCount)
            Touch(due: wentBankrupt);
        last = now;
        CheckAchievements(now);
        if (wentBankrupt)
            runOpen = false;
    }

    /// <summary>The run is left (to the menu, or the program quits): its last figures are counted.</summary>
    public void EndRun(in RunSample at)
    {
        if (!runOpen)
            return;
        Observe(at);
        runOpen = false;
        SaveDue = true;
    }

    public void CountPress()
    {
        if (!runOpen)
            return;
        Records.Presses = Finite.Tally(Records.Presses, 1);
        Touch(due: false);
    }

    public void CountBought(int copies)
    {
        if (!runOpen || copies <= 0)
            return;
        Records.TechnologiesBought = Finite.Tally(Records.TechnologiesBought, copies);
        Touch(due: false);
    }

    public void CountGambleWon()
    {
        if (!runOpen)
            return;
        gamblesWon++;
    }

    /// <summary>What <see cref="Records"/> holds is on its way to the disk.</summary>
    public void MarkSaved()
    {
        IsDirty = false;
        SaveDue = false;
    }

    /// <summary>The achievements earned since the last call, in table order; the list is reused and holds them until the next call.</summary>
    public IReadOnlyList<AchievementEntry> TakeNewlyEarned()
    {
        if (newlyEarned.Count == 0)
            return newlyEarned;
        // Handed out until the next call; the other list collects meanwhile.
        (newlyEarned, handedOut) = (handedOut, newlyEarned);
        newlyEarned.Clear();
        return handedOut;
    }

    private void Open(in RunSample at)
    {
        runOpen = true;
        gamblesWon = 0;
        quotaMetLeft = -1f;
        passedWithLeft = -1f;
        last = at;
        BestBeforeRun = Records.BestSurvivalSeconds;
    }

    private void Touch(bool due)
    {
        IsDirty = true;
        SaveDue |= due;
    }

    private void CheckAchievements(in RunSample now)
    {
        for (var i = 0; i < achievements.Length; i++)
        {
            if (earned[i] || !Reached(kinds[i], thresholds[i], now))
                continue;
            earned[i] = true;
            Records.Achievements.Add(achievements[i].Id);
            newlyEarned.Add(achievements[i]);
            Touch(due: true);
        }
    }

    private bool Reached(AchievementKind kind, double threshold, in RunSample s) => kind switch
    {
        AchievementKind.CloseCall => passedWithLeft >= 0 && passedWithLeft < threshold,
        _ => Value(kind, s) >= threshold,
    };

    private double Value(AchievementKind kind, in RunSample s) => kind switch
    {
        AchievementKind.TechnologiesUnlocked => s.UnlockedCount,
        AchievementKind.ChecksPassed => s.ChecksPassed,
        AchievementKind.SurvivalSeconds => s.SurvivalSeconds,
        AchievementKind.TokensProduced => s.Produced,
        AchievementKind.TokensHeld => s.Tokens,
        AchievementKind.ProductionRate => s.Rate,
        AchievementKind.PressValue => s.PressValue,
        AchievementKind.CopiesOfOne => s.MostCopies,
        AchievementKind.StormSeconds => s.StormSeconds,
        AchievementKind.GamblesWon => gamblesWon,
        AchievementKind.LifetimeTechnologies => TechnologiesEverUnlocked,
        AchievementKind.LifetimeBankruptcies => Records.Bankruptcies,
        AchievementKind.LifetimeRuns => Records.RunsStarted,
        AchievementKind.LifetimePresses => Records.Presses,
        AchievementKind.LifetimeTokens => Records.TokensProduced,
        AchievementKind.LifetimePlaySeconds => Records.PlaySeconds,
        _ => 0,
    };
}
