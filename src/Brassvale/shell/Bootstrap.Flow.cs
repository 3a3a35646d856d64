using Brassvale.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Shell;

// The shell's frame, its names for the run's moves and presses (each role does the work), and the simulation's events.
public sealed partial class Bootstrap
{
    private readonly RunFlow flow;
    private ProductionInput? production;
    private ShortcutKeys? shortcuts;
    private ProductionFeedback? feedback;

    /// <summary>The keys of the frame being stepped.</summary>
    public KeyFrame? Keys => shortcuts?.Keys;

    public bool Holding => production is { Holding: true };

    internal float HoldClickTimer => production?.HoldClickTimer ?? 0f;

    public override void OnFrame()
    {
        if (game == null)
            return;
        if (pointer.EscapePressed)
            HandleEscape();
        focusPause?.Track(pointer.WentAway, pointer.Focused, !InMenu && !game.IsPaused);
        shortcuts?.HandleKeys();

        if (!InMenu)
        {
            persistence?.ObserveRun(services.Clock.UnscaledDeltaTime);
            HandleInput();
            TickBuildingStage();
            TickJelly(services.Clock.DeltaTime);
            hud?.Tick(services.Clock.DeltaTime);
            persistence?.TickSave(services.Clock.DeltaTime, pointer.WentAway);
        }
        else
        {
            loader.UploadRunPictures();
            mainMenu?.SetDiag(Compliance?.DiagText ?? KivComplianceService.NoEventsText);
        }
    }

    /// <summary>Esc: see <see cref="RunFlow.HandleEscape"/>.</summary>
    public void HandleEscape() => flow.HandleEscape();

    /// <summary>Production presses: see <see cref="ProductionInput.HandleInput"/>.</summary>
    public void HandleInput() => production?.HandleInput();

    // Each press goes through the interface as it goes down; production has the presses the interface did not take.
    private void RouteInput(IReadOnlyList<InputEvent> input)
    {
        for (var i = 0; i < input.Count; i++)
        {
            var e = input[i];
            var taken = canvas != null && canvas.Route(e);
            if (e.Kind != InputKind.PointerDown || game == null || InMenu)
                continue;
            production?.TakePress(i, e.Position, taken);
        }
    }

    public void EnterMenu() => flow.EnterMenu();

    public void StartGameCore() => flow.StartGameCore();

    /// <summary>"返回主菜单": the run is kept (and saved); the menu's start continues it.</summary>
    public void ReturnToMenu() => flow.ReturnToMenu();

    public void RestartRun() => flow.RestartRun();

    public void OpenSettingsFromMenu() => flow.OpenSettingsFromMenu();

    /// <summary>"生涯": the records panel over the menu, on its career page.</summary>
    public void OpenCareerFromMenu()
    {
        if (menuCareer == null)
            return;
        menuCareer.Show();
        menuCareer.ShowCareer(true);
    }

    public void OpenSettingsInGame() => flow.OpenSettingsInGame();

    public void QuitGame() => flow.QuitGame();

    public void HandleProduced(TokenSource source, double amount) => feedback?.HandleProduced(source, amount);

    /// <summary>How often the drawer was rebuilt for a changed unlock list (start-up makes it once).</summary>
    public int DrawerRebuilds { get; private set; }

    public void HandleUnlockListChanged()
    {
        if (infoBar == null)
            return;
        DrawerRebuilds++;
        infoBar.Rebuild();
        hud?.RefreshNow();
    }

    // What was bought shows on the numbers at once, not at the next tick of the refresh.
    private void HandleBought(int id, int copies) => hud?.RefreshNow();

    public void HandleChoiceNeeded() => choicePanel?.Show();

    public void HandleFirstTechUnlocked()
    {
        if (game == null || game.IsChoosing)
            return;
        tutorial?.ShowTechTip();
    }

    public void HandleNotice(string message) => toast?.Show(message);

    public void ToggleMusic()
    {
        if (audioManager == null)
            return;
        audioManager.SetMusicEnabled(!audioManager.MusicEnabled);
        RefreshMusicLabel();
    }

    public void RefreshMusicLabel()
    {
        if (musicLabel != null && audioManager != null)
            musicLabel.Color = audioManager.MusicEnabled ? MusicOnColor : MusicOffColor;
    }

    public void ToggleStats()
    {
        if (statsPanel == null)
            return;
        if (statsPanel.IsVisible)
            statsPanel.Hide();
        else
            statsPanel.Show();
    }
}
