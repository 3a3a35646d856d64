using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Screen;

namespace Brassvale.Shell;

// The shell's side of the run save and the records: the menu's continue line, "新游戏" and its question, and the
// calls the run's moves make on the persistence role.
public sealed partial class Bootstrap
{
    /// <summary>Seconds of play between two saves of a run that nothing else saves.</summary>
    public const float AutoSaveInterval = RunPersistence.AutoSaveInterval;

    private RunPersistence? persistence;
    private NewGameConfirm? newGameConfirm;

    /// <summary>Where the records are kept ("records.json" beside the settings); without one they last for this launch only.</summary>
    public KeptFile? RecordsFile { get; init; }

    /// <summary>The run save and the records file (none in a gallery).</summary>
    public RunPersistence? Persistence => persistence;

    public Brassvale.Sim.RecordBook? Records => persistence?.Records;

    /// <summary>The menu's start continues a run instead of starting a fresh one.</summary>
    public bool HasRunToContinue => persistence is { HasRunToContinue: true };

    public NewGameConfirm? NewGameConfirm => newGameConfirm;

    /// <summary>"MM:SS" of a run's age, as the HUD and the records show it; minutes go past 59 as they come.</summary>
    public static string SurvivedText(double seconds) => GameHud.FormatDuration(seconds);

    private void BuildNewGameConfirm()
    {
        newGameConfirm = canvasRect!.AddComponent(new NewGameConfirm());
        newGameConfirm.Build(canvasRect, StartNewGame);
    }

    private void SetupPersistence()
    {
        persistence = new RunPersistence(services, game!, RecordsFile, toast, () => inMenu);
        hud!.Records = persistence.Records;
        statsPanel!.Records = persistence.Records;
        persistence.LoadSavedRun();
    }

    /// <summary>Hands the run to the writer; a bankrupt run is not kept, its save is removed instead.</summary>
    public void SaveRun() => persistence?.SaveRun();

    /// <summary>However the program ends: the run in progress is counted and the records are on disk before the process goes.</summary>
    public void SaveRecordsOnExit() => persistence?.SaveRecordsOnExit();

    // What the menu says about the run it would continue.
    private void RefreshContinueLine() =>
        mainMenu?.SetContinue(HasRunToContinue ? TextKeys.MenuContinue.Format(SurvivedText(game!.SurvivalTime)) : null);

    private void ShowBestOnMenu()
    {
        if (persistence != null)
            mainMenu?.SetBest(persistence.Records.Records.BestSurvivalSeconds);
    }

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
        if (persistence != null)
            persistence.DiscardRun();
        else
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
