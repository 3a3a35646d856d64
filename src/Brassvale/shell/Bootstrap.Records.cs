using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Sim;

namespace Brassvale.Shell;

// The records and achievements: fed from the run every frame, saved at a run's end, on the way to the menu, at quit
// and every half minute of play in between.
public sealed partial class Bootstrap
{
    public const float RecordsSaveInterval = 30f;

    private RecordsStore? recordsStore;
    private RecordBook? records;
    private float recordsSaveTimer;
    private readonly List<string> unannounced = [];
    private readonly System.Text.StringBuilder announcement = new(64);

    /// <summary>Where the records are kept ("records.json" beside the settings); without one they last for this launch only.</summary>
    public KeptFile? RecordsFile { get; init; }

    public RecordBook? Records => records;

    private void SetupRecords()
    {
        recordsStore = new RecordsStore(RecordsFile, services.Log);
        var table = AchievementTable.Load(AchievementRules.Has);
        records = new RecordBook(recordsStore.Load(), table.Entries, game!.Technologies.Count);
        game.OnBought += (_, copies) => records.CountBought(copies);
        game.OnGambleWon += records.CountGambleWon;
        hud!.Records = records;
        statsPanel!.Records = records;
    }

    /// <summary>A fresh run has begun (not a continued one): it is named, and counts as a run started.</summary>
    private void BeginRecordedRun()
    {
        if (records == null || game == null)
            return;
        game.RunId = NewRunId();
        records.BeginRun(game.RunId);
        recordsSaveTimer = 0f;
        AnnounceEarned();
    }

    // Unique enough that a save and the records never mistake one run for another; never 0, which names no run.
    private static long NewRunId() => Random.Shared.NextInt64(1, long.MaxValue);

    /// <summary>
    /// The save's run is found at launch: a start the records never heard of (the save reached the disk, the records
    /// that counted it did not) is counted now, whatever the player does with the run. Nothing is written yet; until
    /// the records are, every launch finds the same and counts it the same once.
    /// </summary>
    private void TakeUpRecordedRun()
    {
        if (records != null && game is { RunId: not 0 })
            records.TakeUpRun(game.RunId);
    }

    /// <summary>A kept run goes on where it stood: followed from here, not counted as a run started.</summary>
    public void ContinueRecordedRun()
    {
        if (records == null || game == null)
            return;
        var at = RunSample.Of(game);
        if (game.RunId == 0)
        {
            // A save from before runs had ids was counted as it was played; it is known by one from now on.
            game.RunId = NewRunId();
            records.TakeUpOlderRun(game.RunId, at);
        }
        records.ContinueRun(at);
        recordsSaveTimer = 0f;
    }

    // The run is left: its last figures count, and the records go to disk.
    private void EndRecordedRun()
    {
        if (records == null || game == null)
            return;
        records.EndRun(RunSample.Of(game));
        AnnounceEarned();
        SaveRecords();
    }

    private void ObserveRun(float dt)
    {
        if (records == null || game == null)
            return;
        records.Observe(RunSample.Of(game));
        AnnounceEarned();
        recordsSaveTimer += dt;
        if (records.SaveDue || (records.IsDirty && recordsSaveTimer >= RecordsSaveInterval))
            SaveRecords();
    }

    private void SaveRecords()
    {
        if (records == null || recordsStore == null)
            return;
        recordsSaveTimer = 0f;
        if (!records.IsDirty && !records.SaveDue)
            return;
        recordsStore.Save(records.Records);
        records.MarkSaved();
    }

    /// <summary>However the program ends: the run in progress is counted and the records are on disk before the process goes.</summary>
    public void SaveRecordsOnExit()
    {
        EndRecordedRun();
        SaveRecords();
        recordsStore?.Flush();
    }

    // "成就达成：…" once for what was earned; several share one notice. It waits while the cards or the verdict are up,
    // so the banner never comes in front of a screen that wants an answer.
    private static bool AppendNames(System.Text.StringBuilder text, int index, List<string> names)
    {
        if (index != 0)
            return false;
        for (var i = 0; i < names.Count; i++)
            (i == 0 ? text : text.Append(TextKeys.ListSeparator.Text)).Append(names[i]);
        return true;
    }

    private void AnnounceEarned()
    {
        var earned = records!.TakeNewlyEarned();
        for (var i = 0; i < earned.Count; i++)
            unannounced.Add(earned[i].Name);
        if (unannounced.Count == 0 || inMenu || game == null || game.IsChoosing || game.IsBankrupt)
            return;
        toast?.Show(TextKeys.NoticeAchievement.AppendFormat(announcement.Clear(), unannounced, AppendNames));
        unannounced.Clear();
    }

    private void ShowBestOnMenu()
    {
        if (records != null)
            mainMenu?.SetBest(records.Records.BestSurvivalSeconds);
    }
}
