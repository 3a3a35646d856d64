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

    private readonly RunFlow flow;
    private ProductionInput? production;
    private ShortcutKeys? shortcuts;

    /// <summary>The run's shortcut keys (none in a gallery).</summary>
    public ShortcutKeys? Shortcuts => shortcuts;

    /// <summary>The keys of the frame being stepped.</summary>
    public KeyFrame? Keys => shortcuts?.Keys;

    /// <summary>Moving between the menu and a run.</summary>
    public RunFlow Flow => flow;

    /// <summary>Presses to production (none in a gallery).</summary>
    public ProductionInput? Production => production;

    public bool Holding => production is { Holding: true };

    public float HoldClickTimer => production?.HoldClickTimer ?? 0f;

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
            mainMenu?.SetDiag(KivComplianceService.DiagText);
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

    public void OpenSettingsInGame() => flow.OpenSettingsInGame();

    public void QuitGame() => flow.QuitGame();

    public void HandleProduced(TokenSource source, double amount)
    {
        if (source == TokenSource.Click)
            persistence?.Records.CountPress();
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
