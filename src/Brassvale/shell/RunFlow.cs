using Brassvale.Compliance;
using Brassvale.Data;

namespace Brassvale.Shell;

/// <summary>
/// Moving between the menu and a run: entering the menu with the run held, starting a fresh run or continuing the
/// kept one, restarting in place, "新游戏" and its question, leaving to the menu, Esc with nothing to close, and quitting.
/// </summary>
public sealed class RunFlow
{
    private readonly Bootstrap shell;
    private bool inMenu = true;

    /// <summary>Follows the screens <paramref name="shell"/> builds: none of them need exist yet.</summary>
    public RunFlow(Bootstrap shell) => this.shell = shell;

    public bool InMenu => inMenu;

    public void EnterMenu()
    {
        inMenu = true;
        shell.FocusPause?.Resume();
        if (shell.GameLayer is { } gameLayer)
            gameLayer.Active = false;
        ShowBestOnMenu();
        shell.Menu?.Show();
        shell.ChoicePanel?.Hide();
        shell.CheckBanner?.Hide();
        if (shell.StatsPanel is { IsVisible: true } statsPanel)
            statsPanel.Hide();
        shell.Game?.SetUiPaused(true);
        RefreshContinueLine();
    }

    public void StartGameCore()
    {
        var game = shell.Game;
        var persistence = shell.Persistence;
        var tutorial = shell.Tutorial;
        var choicePanel = shell.ChoicePanel;
        shell.Loader.ReadyForRun();
        if (shell.Menu is { } menu)
        {
            menu.SetStatus(string.Empty);
            menu.Hide();
        }
        shell.Settings?.Close();
        if (shell.MenuCareer is { IsVisible: true } career)
            career.Hide();
        if (shell.GameLayer is { } gameLayer)
            gameLayer.Active = true;
        inMenu = false;
        shell.Fx?.Clear();
        choicePanel?.Hide();
        shell.CheckBanner?.Hide();
        if (shell.StatsPanel is { IsVisible: true } statsPanel)
            statsPanel.Hide();
        shell.InfoBar?.SetExpanded(false);
        shell.NewGameConfirm?.Hide();
        if (shell.HasRunToContinue)
        {
            // The kept run goes on where it stood, its open choice included; its story was told when it began.
            tutorial?.Reset();
            game!.SetUiPaused(false);
            persistence?.ContinueRecordedRun();
            shell.Hud?.Refresh();
            if (game.IsChoosing)
                choicePanel?.Show();
            return;
        }
        if (game != null)
        {
            persistence?.EndRecordedRun();
            game.ResetRun();
            game.SetUiPaused(false);
            persistence?.BeginRecordedRun();
        }
        persistence?.BeginKeptRun();
        shell.Hud?.Refresh();
        tutorial?.Begin();
    }

    /// <summary>"返回主菜单": the run is kept (and saved); the menu's start continues it.</summary>
    public void ReturnToMenu()
    {
        shell.Settings?.Close();
        shell.SaveRun();
        shell.Persistence?.EndRecordedRun();
        EnterMenu();
    }

    public void RestartRun()
    {
        var persistence = shell.Persistence;
        shell.Fx?.Clear();
        shell.ChoicePanel?.Hide();
        shell.CheckBanner?.Hide();
        if (shell.StatsPanel is { IsVisible: true } statsPanel)
            statsPanel.Hide();
        shell.InfoBar?.SetExpanded(false);
        shell.Tutorial?.Reset();
        persistence?.EndRecordedRun();
        shell.Game?.ResetRun();
        persistence?.BeginRecordedRun();
        persistence?.BeginKeptRun();
        shell.Hud?.Refresh();
    }

    /// <summary>"新游戏": asks first, since the run it replaces cannot come back.</summary>
    public void AskNewGame()
    {
        if (!shell.HasRunToContinue)
        {
            shell.StartGame();
            return;
        }
        shell.NewGameConfirm?.Show(Bootstrap.SurvivedText(shell.Game!.SurvivalTime));
    }

    /// <summary>The confirmed "新游戏": the saved run is thrown away and the start goes on as for a first run.</summary>
    public void StartNewGame()
    {
        if (shell.Persistence is { } persistence)
            persistence.DiscardRun();
        else
            shell.Services.RunSave?.Delete();
        if (shell.Game is { } game)
        {
            game.ResetRun();
            game.SetUiPaused(true);
        }
        RefreshContinueLine();
        shell.StartGame();
    }

    /// <summary>
    /// Esc goes to the topmost overlay that takes it, which closes if it may (document reader, settings, stats, the
    /// focus pause) and otherwise waits for a real answer (the consent gate, a choice, bankruptcy, a tutorial line).
    /// With none, during a run, Esc does what the "设置" button does: nothing else covers that button then.
    /// </summary>
    public void HandleEscape()
    {
        if (shell.Overlays.Escape() || inMenu || shell.Game == null)
            return;
        OpenSettingsInGame();
    }

    public void OpenSettingsFromMenu() => shell.Settings?.Show(SettingsMode.Menu);

    public void OpenSettingsInGame() => shell.Settings?.Show(SettingsMode.Game);

    public void QuitGame()
    {
        if (shell.Persistence is { } persistence)
            persistence.SaveBeforeQuit();
        else
            shell.Services.RunSave?.Flush(RunPersistence.QuitFlushTimeout);
        shell.SaveRecordsOnExit();
        shell.Compliance?.Exit();
        shell.Services.Window.Quit();
    }

    // What the menu says about the run it would continue.
    private void RefreshContinueLine() =>
        shell.Menu?.SetContinue(shell.HasRunToContinue ? TextKeys.MenuContinue.Format(Bootstrap.SurvivedText(shell.Game!.SurvivalTime)) : null);

    private void ShowBestOnMenu()
    {
        if (shell.Persistence is { } persistence)
            shell.Menu?.SetBest(persistence.Records.Records.BestSurvivalSeconds);
    }
}
