using Brassvale.Sim;

namespace Brassvale.Shell;

// Moving between the menu and a run, production presses, and the simulation's events.
public sealed partial class Bootstrap
{
    public bool Holding => holding;

    public float HoldClickTimer => holdClickTimer;

    public override void OnFrame()
    {
        if (game == null)
            return;

        if (!inMenu)
        {
            HandleInput();
            TickBuildingStage();
            TickJelly(services.Clock.DeltaTime);
        }
    }

    /// <summary>Production presses: one click per new press, then one every 0.12 s while held, at most five per frame.</summary>
    public void HandleInput()
    {
        if (game == null)
            return;
        if (game.IsBankrupt || (game.IsPaused && !game.IsTutorialLocked))
        {
            holding = false;
            holdClickTimer = 0f;
            return;
        }

        int newPresses;
        if (pointer.Primary >= 0)
        {
            newPresses = pointer.NewPresses;
        }
        else if (pointer.SpaceHeld || pointer.SpacePressed)
        {
            // Space held works like a finger on the middle of the canvas.
            newPresses = pointer.SpacePressed ? 1 : 0;
        }
        else
        {
            holding = false;
            return;
        }

        if (newPresses > 0)
        {
            // Every physical press is its own click; the last one starts the hold.
            for (var i = 0; i < newPresses; i++)
                game.Click();
            holding = true;
            holdClickTimer = HoldClickInterval;
            return;
        }

        if (!holding)
            return;
        holdClickTimer -= services.Clock.DeltaTime;
        if (holdClickTimer > 0f)
            return;
        for (var clicks = 0; clicks < 5 && holdClickTimer <= 0f; clicks++)
        {
            game.Click();
            holdClickTimer += HoldClickInterval;
        }
    }

    public void EnterMenu()
    {
        inMenu = true;
        if (gameLayer != null)
            gameLayer.Active = false;
        game?.SetUiPaused(true);
    }

    public void StartGameCore()
    {
        if (gameLayer != null)
            gameLayer.Active = true;
        inMenu = false;
        if (game == null)
            return;
        game.ResetRun();
        game.SetUiPaused(false);
    }

    public void ReturnToMenu()
    {
        if (game != null)
        {
            game.ResetRun();
            game.SetUiPaused(true);
        }
        EnterMenu();
    }

    public void RestartRun()
    {
        game?.ResetRun();
    }

    public void QuitGame()
    {
        services.Window.Quit();
    }

    public void HandleProduced(TokenSource source, double amount)
    {
        if (source == TokenSource.Click)
            jellyTime = JellyDuration;
    }

    public void HandleUnlockListChanged()
    {
    }

    public void HandleChoiceNeeded()
    {
    }

    public void HandleFirstTechUnlocked()
    {
    }

    public void HandleNotice(string message)
    {
    }
}
