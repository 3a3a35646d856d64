using System.Globalization;
using Brassvale.Data;
using Brassvale.Screen;

namespace Brassvale.Shell;

// The run in progress outlives the process: it is saved on quitting, on the way to the menu, when the window goes
// away and every 30 s of play, and the next launch's start button continues it.
public sealed partial class Bootstrap
{
    /// <summary>Seconds of play between two saves of a run that nothing else saves.</summary>
    public const float AutoSaveInterval = 30f;

    private static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(3);

    private NewGameConfirm? newGameConfirm;
    private float autoSaveTimer;
    // A run has begun (or was loaded) and the menu's start continues it rather than starting afresh.
    private bool runInProgress;
    // The bankrupt run's save has been removed; nothing more is written until a new run.
    private bool bankruptSaveRemoved;

    /// <summary>The menu's start continues a run instead of starting a fresh one.</summary>
    public bool HasRunToContinue => runInProgress && game is { IsBankrupt: false };

    public NewGameConfirm? NewGameConfirm => newGameConfirm;

    /// <summary>"MM:SS" of a run's age, as the HUD and the records show it; minutes go past 59 as they come.</summary>
    public static string SurvivedText(double seconds) => GameHud.FormatDuration(seconds);

    private void BuildNewGameConfirm()
    {
        newGameConfirm = canvasRect!.AddComponent(new NewGameConfirm());
        newGameConfirm.Build(canvasRect, StartNewGame);
    }

    /// <summary>
    /// Takes up the saved run, if there is one the current tables can continue. Anything else is one warning, the
    /// fresh run already there, and the file kept aside as the one bad copy before anything could write over it.
    /// </summary>
    private void LoadSavedRun()
    {
        if (services.RunSave is not { } slot || game == null)
            return;
        var bytes = slot.Read(out var problem);
        if (bytes != null && game.TryLoadRun(bytes, out problem))
        {
            if (records?.HasEnded(game.RunId) == true)
            {
                // The records counted its bankruptcy, and the program ended before the save was removed.
                services.Log.Info($"[Save] the run in \"{slot.Location}\" went bankrupt before the last launch ended; a fresh run starts");
                slot.Delete();
                game.ResetRun();
                return;
            }
            runInProgress = true;
            TakeUpRecordedRun();
            services.Log.Info($"[Save] continuing the run from \"{slot.Location}\" ({SurvivedText(game.SurvivalTime)} survived)");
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
        if (services.RunSave is not { } slot || game == null || !runInProgress)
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

    // Once per frame of a run: the bankruptcy removes the save at once, play saves every 30 s, the window going away saves.
    private void TickSave(float dt)
    {
        if (game == null || !runInProgress)
            return;
        if (game.IsBankrupt)
        {
            if (!bankruptSaveRemoved)
                SaveRun();
            return;
        }
        if (pointer.WentAway)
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

    // Before the process ends: the last save is written, not just queued.
    private void SaveBeforeQuit()
    {
        SaveRun();
        services.RunSave?.Flush(QuitFlushTimeout);
    }

    // A run starts or restarts from nothing: it is the one to keep from now on.
    private void BeginKeptRun()
    {
        runInProgress = true;
        bankruptSaveRemoved = false;
        autoSaveTimer = 0f;
    }

    // What the menu says about the run it would continue.
    private void RefreshContinueLine() =>
        mainMenu?.SetContinue(HasRunToContinue ? TextKeys.MenuContinue.Format(SurvivedText(game!.SurvivalTime)) : null);

    /// <summary>"新游戏": asks first, since the run it replaces cannot come back.</summary>
    public void AskNewGame()
    {
        if (!HasRunToContinue)
        {
            StartGame();
            return;
        }
        newGameConfirm?.Show(SurvivedText(game!.SurvivalTime));
    }

    /// <summary>The confirmed "新游戏": the saved run is thrown away and the start goes on as for a first run.</summary>
    public void StartNewGame()
    {
        runInProgress = false;
        services.RunSave?.Delete();
        if (game != null)
        {
            game.ResetRun();
            game.SetUiPaused(true);
        }
        RefreshContinueLine();
        StartGame();
    }
}
