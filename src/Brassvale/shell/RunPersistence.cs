using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;

namespace Brassvale.Shell;

/// <summary>
/// What outlives the process: the run in progress (saved on quitting, on the way to the menu, when the window goes
/// away and every 30 s of play, so the next launch's start continues it) and the records and achievements (fed from
/// the run every frame, saved at a run's end, on the way to the menu, at quit and every half minute of play between).
/// The two files are written in one order so that neither ever counts a run the other has not heard of.
/// </summary>
public sealed class RunPersistence
{
    /// <summary>Seconds of play between two saves of a run that nothing else saves.</summary>
    public const float AutoSaveInterval = 30f;

    public const float RecordsSaveInterval = 30f;

    internal static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(3);

    private readonly PlatformServices services;
    private readonly GameManager game;
    private readonly NoticeToast? toast;
    private readonly Func<bool> inMenu;
    private readonly RecordsStore recordsStore;
    private readonly RecordBook records;
    private readonly List<string> unannounced = [];
    private readonly System.Text.StringBuilder announcement = new(64);
    private float autoSaveTimer;
    private float recordsSaveTimer;
    // A run has begun (or was loaded) and the menu's start continues it rather than starting afresh.
    private bool runInProgress;
    // The bankrupt run's save has been removed; nothing more is written until a new run.
    private bool bankruptSaveRemoved;

    /// <summary>
    /// Reads the records from <paramref name="recordsFile"/> (without one they last for this launch only) and follows
    /// <paramref name="game"/>'s purchases and gambles; earned achievements are announced on <paramref name="toast"/>
    /// while <paramref name="inMenu"/> is false.
    /// </summary>
    public RunPersistence(PlatformServices services, GameManager game, KeptFile? recordsFile, NoticeToast? toast, Func<bool> inMenu)
    {
        this.services = services;
        this.game = game;
        this.toast = toast;
        this.inMenu = inMenu;
        recordsStore = new RecordsStore(recordsFile, services.Log);
        var table = AchievementTable.Load(services.Assets, services.Log, null, AchievementRules.Has);
        records = new RecordBook(recordsStore.Load(), table.Entries, game.Technologies.Count);
        game.OnBought += (_, copies) => records.CountBought(copies);
        game.OnGambleWon += records.CountGambleWon;
    }

    public RecordBook Records => records;

    /// <summary>The menu's start continues a run instead of starting a fresh one.</summary>
    public bool HasRunToContinue => runInProgress && !game.IsBankrupt;

    /// <summary>
    /// Takes up the saved run, if there is one the current tables can continue. Anything else is one warning, the
    /// fresh run already there, and the file kept aside as the one bad copy before anything could write over it.
    /// </summary>
    public void LoadSavedRun()
    {
        if (services.RunSave is not { } slot)
            return;
        var bytes = slot.Read(out var problem);
        if (bytes != null && game.TryLoadRun(bytes, out problem))
        {
            if (records.HasEnded(game.RunId))
            {
                // The records counted its bankruptcy, and the program ended before the save was removed.
                services.Log.Info($"[Save] the run in \"{slot.Location}\" went bankrupt before the last launch ended; a fresh run starts");
                slot.Delete();
                game.ResetRun();
                return;
            }
            runInProgress = true;
            TakeUpRecordedRun();
            services.Log.Info($"[Save] continuing the run from \"{slot.Location}\" ({Bootstrap.SurvivedText(game.SurvivalTime)} survived)");
            return;
        }
        if (string.IsNullOrEmpty(problem))
            return;
        services.Log.Warning($"[Save] \"{slot.Location}\" cannot be continued ({problem}); a fresh run starts and the file is kept as \"{Path.GetFileName(slot.Location)}.bad\"");
        slot.SetAside();
    }

    /// <summary>Hands the run to the writer; a bankrupt run is not kept, its save is removed instead.</summary>
    public void SaveRun()
    {
        autoSaveTimer = 0f;
        if (services.RunSave is not { } slot || !runInProgress)
            return;
        if (game.IsBankrupt)
        {
            if (!bankruptSaveRemoved)
                slot.Delete();
            bankruptSaveRemoved = true;
            return;
        }
        slot.Write(game.SaveRun());
    }

    /// <summary>Once per frame of a run: the bankruptcy removes the save at once, play saves every 30 s, the window going away saves.</summary>
    public void TickSave(float dt, bool wentAway)
    {
        if (!runInProgress)
            return;
        if (game.IsBankrupt)
        {
            if (!bankruptSaveRemoved)
                SaveRun();
            return;
        }
        if (wentAway)
        {
            SaveRun();
            return;
        }
        if (game.IsPaused)
            return;
        autoSaveTimer += dt;
        if (autoSaveTimer >= AutoSaveInterval)
            SaveRun();
    }

    /// <summary>Before the process ends: the last save is written, not just queued.</summary>
    public void SaveBeforeQuit()
    {
        SaveRun();
        services.RunSave?.Flush(QuitFlushTimeout);
    }

    /// <summary>A run starts or restarts from nothing: it is the one to keep from now on.</summary>
    public void BeginKeptRun()
    {
        runInProgress = true;
        bankruptSaveRemoved = false;
        autoSaveTimer = 0f;
    }

    /// <summary>The confirmed "新游戏": the saved run is thrown away and nothing is kept until the next run begins.</summary>
    public void DiscardRun()
    {
        runInProgress = false;
        services.RunSave?.Delete();
    }

    /// <summary>A fresh run has begun (not a continued one): it is named, and counts as a run started.</summary>
    public void BeginRecordedRun()
    {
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
        if (game.RunId != 0)
            records.TakeUpRun(game.RunId);
    }

    /// <summary>A kept run goes on where it stood: followed from here, not counted as a run started.</summary>
    public void ContinueRecordedRun()
    {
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

    /// <summary>The run is left: its last figures count, and the records go to disk.</summary>
    public void EndRecordedRun()
    {
        records.EndRun(RunSample.Of(game));
        AnnounceEarned();
        SaveRecords();
    }

    /// <summary>Once per frame of a run: the records follow it, and go to disk when due.</summary>
    public void ObserveRun(float dt)
    {
        records.Observe(RunSample.Of(game));
        AnnounceEarned();
        recordsSaveTimer += dt;
        if (records.SaveDue || (records.IsDirty && recordsSaveTimer >= RecordsSaveInterval))
            SaveRecords();
    }

    private void SaveRecords()
    {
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
        recordsStore.Flush();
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
        var earned = records.TakeNewlyEarned();
        for (var i = 0; i < earned.Count; i++)
            unannounced.Add(earned[i].Name);
        if (unannounced.Count == 0 || inMenu() || game.IsChoosing || game.IsBankrupt)
            return;
        toast?.Show(TextKeys.NoticeAchievement.AppendFormat(announcement.Clear(), unannounced, AppendNames));
        unannounced.Clear();
    }
}
