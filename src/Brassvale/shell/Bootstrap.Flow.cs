using System.Globalization;
using System.Numerics;
using System.Text;
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

// Moving between the menu and a run, production presses, and the simulation's events.
public sealed partial class Bootstrap
{
    // The last two labels of each source: clicks, bursts and the automatic report alternate, each repeating its own
    // amount, and a press that crits now and then alternates between its plain and its critical amount.
    private const int LabelsPerSource = 2;
    private readonly AmountLabelCache[] amountLabels = [new(), new(), new(), new(), new(), new()];
    private readonly int[] olderLabel = new int[3];
    private readonly StringBuilder amountText = new(32);

    public bool Holding => holding;

    internal float HoldClickTimer => holdClickTimer;

    private enum Block
    {
        None,

        /// <summary>Production waits (a tutorial line, its cooldown); a hold carries on afterwards.</summary>
        Waits,

        /// <summary>The run is held or bankrupt: a hold stops, to start again if the press is still down when the run goes on.</summary>
        EndsHold,

        /// <summary>The point lies on the drawer.</summary>
        Area,
    }

    // What the followed press is to production while it is not a hold.
    private PressClaim pressClaim;

    public override void OnFrame()
    {
        if (game == null)
            return;
        if (pointer.EscapePressed)
            HandleEscape();
        focusPause?.Track(pointer.WentAway, pointer.Focused, !inMenu && !game.IsPaused);
        HandleKeys();

        if (!inMenu)
        {
            ObserveRun(services.Clock.UnscaledDeltaTime);
            HandleInput();
            TickBuildingStage();
            TickJelly(services.Clock.DeltaTime);
            hud?.Tick(services.Clock.DeltaTime);
            TickSave(services.Clock.DeltaTime);
        }
        else
        {
            UploadRunPictures();
            mainMenu?.SetDiag(KivComplianceService.DiagText);
        }
    }

    /// <summary>
    /// Esc goes to the topmost overlay that takes it, which closes if it may (document reader, settings, stats, the
    /// focus pause) and otherwise waits for a real answer (the consent gate, a choice, bankruptcy, a tutorial line).
    /// With none, during a run, Esc does what the "设置" button does: nothing else covers that button then.
    /// </summary>
    public void HandleEscape()
    {
        if (overlays.Escape() || inMenu || game == null)
            return;
        OpenSettingsInGame();
    }

    /// <summary>
    /// Production presses: one click per new press, then one every 0.12 s while held, at most five per frame. A press
    /// that goes down while something stops production is not lost: still held when the block lifts, it becomes a
    /// hold from then on, unless a button, a card or the drawer took it.
    /// </summary>
    public void HandleInput()
    {
        if (game == null)
            return;

        int newPresses;
        Vector2 point;
        if (pointer.Primary >= 0)
        {
            newPresses = pointer.NewPresses;
            point = canvas != null ? canvas.ScreenToCanvas(pointer.Position) : Vector2.Zero;
        }
        else if (pointer.SpaceHeld || pointer.SpacePressed)
        {
            // Space held works like a finger on the middle of the canvas.
            newPresses = pointer.SpacePressed ? 1 : 0;
            point = Vector2.Zero;
        }
        else
        {
            holding = false;
            pressClaim = PressClaim.None;
            return;
        }

        // The window is back: this press only lets the run go on.
        if (newPresses > 0 && focusPause != null && focusPause.TakeResumePress(pointer.Focused))
        {
            holding = false;
            pressClaim = PressClaim.Elsewhere;
            return;
        }

        var block = ProductionBlock(point);
        if (newPresses > 0)
        {
            // A pointer's presses clicked as they went down, each judged there and then; Space is judged now. The last
            // press of the frame starts the hold.
            var claim = pointer.Primary >= 0 ? pointer.LastClaim : ClaimFor(block);
            if (pointer.Primary < 0 && claim == PressClaim.None)
                game.Click();
            holding = claim == PressClaim.None;
            if (holding)
                holdClickTimer = HoldClickInterval;
            pressClaim = claim;
            return;
        }

        switch (block)
        {
            case Block.EndsHold:
                // The hold ends with the run held; the finger still down waits to take it up again.
                if (holding)
                    pressClaim = PressClaim.Waiting;
                holding = false;
                holdClickTimer = 0f;
                return;
            case Block.Waits:
            case Block.Area:
                // A hold under a tutorial line, or dragged onto the drawer, pauses without ending.
                return;
        }

        if (!holding)
        {
            if (pressClaim == PressClaim.Dialogue && tutorial?.CurrentStage == Tutorial.Stage.WaitFirstClick)
            {
                // The story's first production wants a press of its own, not the tap that closed the line.
                pressClaim = PressClaim.Elsewhere;
                return;
            }
            if (pressClaim is not (PressClaim.Waiting or PressClaim.Dialogue))
                return;
            // The block has just lifted under a press still held: from now on it is a hold like any other.
            holding = true;
            holdClickTimer = HoldClickInterval;
            pressClaim = PressClaim.None;
            return;
        }

        holdClickTimer -= services.Clock.DeltaTime;
        if (holdClickTimer > 0f)
            return;
        for (var clicks = 0; clicks < 5 && holdClickTimer <= 0f; clicks++)
        {
            game.Click();
            holdClickTimer += HoldClickInterval;
        }
    }

    // Each press goes through the interface as it goes down and is judged there and then, by where it went down: a
    // press the interface takes is never production's, one production takes clicks at once (every physical press is
    // its own click), and a later event of the frame (a tap that frees or holds the run) changes nothing for it.
    private void RouteInput(IReadOnlyList<InputEvent> input)
    {
        for (var i = 0; i < input.Count; i++)
        {
            var e = input[i];
            var taken = canvas != null && canvas.Route(e);
            if (e.Kind != InputKind.PointerDown || game == null || inMenu)
                continue;
            var claim = taken ? PressClaim.Elsewhere
                : ClaimFor(ProductionBlock(canvas != null ? canvas.ScreenToCanvas(e.Position) : Vector2.Zero));
            if (pointer.Judge(i, claim) && claim == PressClaim.None)
                game.Click();
        }
    }

    // What a new press is to production under block: production's once the block lifts, unless the drawer has it.
    private PressClaim ClaimFor(Block block) =>
        block == Block.None ? PressClaim.None
        : block == Block.Area ? PressClaim.Elsewhere
        : tutorial?.CurrentStage == Tutorial.Stage.Story ? PressClaim.Dialogue
        : PressClaim.Waiting;

    // What keeps a production press at point from producing this frame.
    private Block ProductionBlock(Vector2 point)
    {
        // Just after a tutorial line opens or closes, the press still belongs to the dialogue.
        if (tutorial != null && tutorial.InputCooldown > 0f)
            return Block.Waits;
        // A held run stops production; the tutorial's lock lets the player's presses through its own hold.
        if (game!.IsBankrupt || (game.IsPaused && !game.IsTutorialLocked))
            return Block.EndsHold;
        // An overlay over the whole screen (a tutorial line) has every press; a hold waits under it.
        if (overlays.BlocksEveryPress)
            return Block.Waits;
        // Presses on an overlay over part of the screen (the drawer) are its own.
        return overlays.BlocksPress(point) ? Block.Area : Block.None;
    }

    public void EnterMenu()
    {
        inMenu = true;
        focusPause?.Resume();
        if (gameLayer != null)
            gameLayer.Active = false;
        ShowBestOnMenu();
        mainMenu?.Show();
        choicePanel?.Hide();
        if (statsPanel != null && statsPanel.IsVisible)
            statsPanel.Hide();
        game?.SetUiPaused(true);
        RefreshContinueLine();
    }

    public void StartGameCore()
    {
        // A run never starts without its pictures, sound and glyphs, however soon after start-up it is asked for.
        if (loadingAfterFirstFrame)
            FinishLoading();
        LoadRunPictures();
        FinishGlyphs();
        if (mainMenu != null)
        {
            mainMenu.SetStatus(string.Empty);
            mainMenu.Hide();
        }
        settingsPopup?.Close();
        if (gameLayer != null)
            gameLayer.Active = true;
        inMenu = false;
        fx?.Clear();
        choicePanel?.Hide();
        if (statsPanel != null && statsPanel.IsVisible)
            statsPanel.Hide();
        infoBar?.SetExpanded(false);
        newGameConfirm?.Hide();
        if (HasRunToContinue)
        {
            // The kept run goes on where it stood, its open choice included; its story was told when it began.
            tutorial?.Reset();
            game!.SetUiPaused(false);
            ContinueRecordedRun();
            hud?.Refresh();
            if (game.IsChoosing)
                choicePanel?.Show();
            return;
        }
        if (game != null)
        {
            EndRecordedRun();
            game.ResetRun();
            game.SetUiPaused(false);
            BeginRecordedRun();
        }
        BeginKeptRun();
        hud?.Refresh();
        tutorial?.Begin();
    }

    /// <summary>"返回主菜单": the run is kept (and saved); the menu's start continues it.</summary>
    public void ReturnToMenu()
    {
        settingsPopup?.Close();
        SaveRun();
        EndRecordedRun();
        EnterMenu();
    }

    public void RestartRun()
    {
        fx?.Clear();
        choicePanel?.Hide();
        if (statsPanel != null && statsPanel.IsVisible)
            statsPanel.Hide();
        infoBar?.SetExpanded(false);
        tutorial?.Reset();
        EndRecordedRun();
        game?.ResetRun();
        BeginRecordedRun();
        BeginKeptRun();
        hud?.Refresh();
    }

    public void OpenSettingsFromMenu() => settingsPopup?.Show(SettingsMode.Menu);

    public void OpenSettingsInGame() => settingsPopup?.Show(SettingsMode.Game);

    public void QuitGame()
    {
        SaveBeforeQuit();
        SaveRecordsOnExit();
        KivComplianceService.Exit();
        services.Window.Quit();
    }

    public void HandleProduced(TokenSource source, double amount)
    {
        if (source == TokenSource.Click)
            records?.CountPress();
        AudioManager.Token();
        int effects;
        float sizeScale;
        switch (source)
        {
            case TokenSource.Click:
                effects = services.Random.Range(1, 3);
                sizeScale = 1f;
                jellyTime = JellyDuration;
                break;
            case TokenSource.AutoClick:
                effects = 1;
                sizeScale = 0.9f;
                break;
            default:
                effects = 1;
                sizeScale = 0.85f;
                break;
        }
        if (fx == null)
            return;

        var label = AmountLabel(source, amount);
        for (var i = 0; i < effects; i++)
        {
            var x = services.Random.Range(-230f, 230f);
            var y = services.Random.Range(-180f, 140f);
            fx.Spawn(new Vector2(x, y), sizeScale, source, i == 0 ? label : default);
        }
    }

    // A held press repeats the same amount many times over, and so does a steady rate: a label is built once, not per gain.
    private ReadOnlySpan<char> AmountLabel(TokenSource source, double amount)
    {
        var style = game?.AmountStyle ?? AmountStyle.Thousands;
        var slot = Math.Clamp((int)source, 0, olderLabel.Length - 1);
        AmountLabelCache? cache = null;
        for (var k = 0; k < LabelsPerSource; k++)
        {
            var kept = amountLabels[slot * LabelsPerSource + k];
            if (amount == kept.Amount && kept.Culture == CultureInfo.CurrentCulture && kept.Style == style && kept.Length > 0)
                cache = kept;
        }
        if (cache == null)
        {
            cache = amountLabels[slot * LabelsPerSource + olderLabel[slot]];
            olderLabel[slot] = (olderLabel[slot] + 1) % LabelsPerSource;
            cache.Amount = amount;
            cache.Culture = CultureInfo.CurrentCulture;
            cache.Style = style;
            // Small gains keep their decimals, as GameManager.Num writes them; the 万 grouping starts where its first step does.
            var grouped = style == AmountStyle.TenThousands ? NumberText.GroupsAsAmount(amount, style) : amount >= 1000;
            var text = amountText.Clear().Append('+');
            if (grouped)
                NumberText.AppendAmount(text, amount, CultureInfo.CurrentCulture, style);
            else
                NumberText.AppendInvariant(text, amount, "0.###");
            cache.Keep(text);
        }
        return cache.Text;
    }

    // One amount's label, kept as characters the effect's label copies.
    private sealed class AmountLabelCache
    {
        private char[] chars = new char[16];

        public double Amount = double.NaN;
        public CultureInfo? Culture;
        public AmountStyle Style;
        public int Length;

        public ReadOnlySpan<char> Text => chars.AsSpan(0, Length);

        public void Keep(StringBuilder text)
        {
            if (chars.Length < text.Length)
                chars = new char[text.Length];
            text.CopyTo(0, chars, text.Length);
            Length = text.Length;
        }
    }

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
