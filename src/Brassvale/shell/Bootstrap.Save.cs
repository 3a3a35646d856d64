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
    internal RunPersistence? Persistence => persistence;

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
        persistence = new RunPersistence(services, game!, RecordsFile, toast, () => flow.InMenu);
        hud!.Records = persistence.Records;
        statsPanel!.Records = persistence.Records;
        menuCareer!.Records = persistence.Records;
        persistence.LoadSavedRun();
    }

    /// <summary>Hands the run to the writer; a bankrupt run is not kept, its save is removed instead.</summary>
    public void SaveRun() => persistence?.SaveRun();

    /// <summary>However the program ends: the run in progress is counted and the records are on disk before the process goes.</summary>
    public void SaveRecordsOnExit() => persistence?.SaveRecordsOnExit();

    /// <summary>"新游戏": asks first, since the run it replaces cannot come back.</summary>
    public void AskNewGame() => flow.AskNewGame();

    /// <summary>The confirmed "新游戏": the saved run is thrown away and the start goes on as for a first run.</summary>
    public void StartNewGame() => flow.StartNewGame();
}
