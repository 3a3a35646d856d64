using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The game's entry point and owner of every other component: builds the scene and the roles once in
/// <see cref="Launch"/> and wires them; the run flow, production input, shortcut keys, production feedback,
/// persistence, the compliance gate and start-up loading each do their part in a class of their own.
/// </summary>
public sealed partial class Bootstrap : Component
{
    public const float ReferenceWidth = ReferenceCanvas.Width;
    public const float ReferenceHeight = ReferenceCanvas.Height;
    public const float JellyDuration = ProductionFeedback.JellyDuration;
    public const float HoldClickInterval = ProductionInput.HoldClickInterval;
    public const int TargetFrameRate = 60;

    private GameManager? game;
    private GameHud? hud;
    private InfoBar? infoBar;
    private ChoicePanel? choicePanel;
    private CheckBanner? checkBanner;
    private StatsPanel? statsPanel;
    // The same panel over the menu, opened on its career page by the menu's "生涯".
    private StatsPanel? menuCareer;
    private NoticeToast? toast;
    private Tutorial? tutorial;
    private FocusPause? focusPause;
    private AudioManager? audioManager;
    private SettingsPopup? settingsPopup;
    private Element? canvasRect;
    private Element? gameLayer;
    private int buildingStage = -1;

    private PlatformServices services = null!;
    private PlayerOptions options = null!;

    private readonly RunStateReport report;

    public Bootstrap()
    {
        flow = new RunFlow(this);
        report = new RunStateReport(this);
    }

    /// <summary>The shell's own element: carries the shell and the simulation.</summary>
    public Element? ShellElement { get; private set; }

    public GameManager? Game => game;

    /// <summary>What the entry point started reading before this shell existed (see <see cref="LoadAhead"/>); taken over at start.</summary>
    public StartupLoader.ReadAhead? ReadAhead { get; init; }

    /// <summary>Hears this game's simulation as it is made (the game's entry point registers it as the process's).</summary>
    public Action<GameManager>? GameCreated { get; init; }

    internal GameHud? Hud => hud;

    public InfoBar? InfoBar => infoBar;

    public ChoicePanel? ChoicePanel => choicePanel;

    public CheckBanner? CheckBanner => checkBanner;

    public StatsPanel? StatsPanel => statsPanel;

    /// <summary>The records panel the menu's "生涯" opens; the run's own stays on the game layer.</summary>
    public StatsPanel? MenuCareer => menuCareer;

    internal NoticeToast? Toast => toast;

    public Tutorial? Tutorial => tutorial;

    public FocusPause? FocusPause => focusPause;

    public AudioManager? Audio => audioManager;

    public MainMenu? Menu => mainMenu;

    public SettingsPopup? Settings => settingsPopup;

    internal Element? CanvasRect => canvasRect;

    internal Element? GameLayer => gameLayer;

    internal bool InMenu => flow.InMenu;

    public int RequestedFrameRate { get; private set; }

    /// <summary>The player's stored switches: focus pause, amount grouping, the story seen.</summary>
    public PlayerOptions? Options => options;

    /// <summary>Builds everything, once, before the first frame.</summary>
    public void Launch()
    {
        // 1. The platform caps the loop at this rate; the request is kept so it can be checked.
        RequestedFrameRate = TargetFrameRate;

        // 2. Every compliance result reported from now on reaches the shell.
        ConnectCompliance();

        resources.Prefetch(StartupPictures);

        // 3-4. View, dispatcher, canvas; then what draws beneath every screen.
        SetupCamera();
        SetupEventSystem();
        SetupCanvas();
        BuildBackground();
        BuildBuilding();
        BuildFx();

        // 5. The simulation, on the shell's own element; it writes amounts the way the player chose.
        // The simulation draws from its own generator, whose state a save carries; the effects keep the platform's.
        game = new GameManager(new SimRandom(services.Options.Seed ?? services.Random.Range(int.MinValue, int.MaxValue)), services.Clock);
        GameCreated?.Invoke(game);
        options = new PlayerOptions(services.Settings);
        game.AmountStyle = options.NumberFormat;
        options.NumberFormatChanged += ApplyNumberFormat;
        options.TextSizeChanged += ApplyTextSize;
        Element.AddComponent(new SimulationStep(game));

        // 6-11. The game layer and the run's screens; the HUD subscribes to the news here, so the simulation comes first.
        BuildGameLayer();
        hud = gameLayer!.AddComponent(new GameHud());
        hud.Build(gameLayer, RestartRun, ToggleStats, game);
        infoBar = gameLayer.AddComponent(new InfoBar());
        infoBar.Build(gameLayer, game);
        infoBar.Sort = options.DrawerSort;
        infoBar.SortChanged += sort => options.DrawerSort = sort;
        choicePanel = gameLayer.AddComponent(new ChoicePanel());
        choicePanel.Build(gameLayer, game);
        checkBanner = gameLayer.AddComponent(new CheckBanner());
        checkBanner.Build(gameLayer, game);
        choicePanel.Banner = checkBanner;
        statsPanel = gameLayer.AddComponent(new StatsPanel());
        statsPanel.Build(gameLayer, game);
        toast = gameLayer.AddComponent(new NoticeToast());
        toast.Build(gameLayer);
        // Notices never cover the demand line or the news, and never hide behind a choice.
        toast.KeepUnder([gameLayer.Find("demand_progress")!, gameLayer.Find("news_bar")!]);
        toast.KeepInFrontOf(choicePanel.Root);

        // 12. Audio, on the shell's own element: it keeps its own unscaled time for the sound gaps. Its device and
        // clips are opened after the first frame (FinishLoading); until then it is silent.
        audioManager = Element.AddComponent(new AudioManager(services.Settings, services.Assets, services.Audio, services.Log, services.Clock));
        choicePanel.TechSound = audioManager.PlayTech;
        checkBanner.Sound = audioManager.PlayTech;
        hud.TickSound = audioManager.PlayClick;
        feedback = new ProductionFeedback(game, services.Random, fx, buildingImage, () => persistence?.Records, audioManager);
        audioManager.MusicEnabledChanged += _ => RefreshMusicLabel();

        // 13-14. Corner buttons, then the tutorial over the whole layer.
        BuildMusicButton();
        BuildSettingsButton();
        tutorial = gameLayer.AddComponent(new Tutorial(pointer, canvas));
        tutorial.Build(gameLayer, game, hud);
        // Over everything of the run while the window is away.
        focusPause = new FocusPause(options);
        focusPause.Build(gameLayer, game, audioManager);
        tutorial.SkipAllowed = () => options.StorySeen;
        tutorial.StoryFinished += () => options.StorySeen = true;

        // 15-17. Menu and settings on the canvas root; every button built so far clicks audibly.
        mainMenu = canvasRect!.AddComponent(new MainMenu());
        mainMenu.Build(canvasRect, StartGame, OpenSettingsFromMenu, QuitGame, AskNewGame, OpenCareerFromMenu);
        menuCareer = canvasRect.AddComponent(new StatsPanel { PanelName = "career_panel", OverlayName = "menu career" });
        menuCareer.Build(canvasRect, game);
        menuCareer.HintLabel!.Text = TextKeys.SettingsHint.Text;
        settingsPopup = canvasRect.AddComponent(new SettingsPopup());
        settingsPopup.Build(canvasRect, audioManager, null, ReturnToMenu, QuitGame, HoldForSettings, options);
        BuildNewGameConfirm();
        audioManager.HookButtons(canvasRect);

        // 18-19. The consent screen, last on top; the menu's privacy link opens its reader. Then every overlay, in order.
        BuildPrivacyPolicy();
        RegisterOverlays();
        production = new ProductionInput(game, pointer, canvas, overlays, tutorial, focusPause, services.Clock);
        shortcuts = new ShortcutKeys(() => flow.InMenu, overlays, gameLayer, infoBar, choicePanel, statsPanel, hud);

        // 20. The shell listens to the simulation.
        game.OnProduced += HandleProduced;
        game.OnUnlockListChanged += HandleUnlockListChanged;
        game.OnBought += HandleBought;
        game.OnChoiceNeeded += HandleChoiceNeeded;
        game.OnFirstTechUnlocked += HandleFirstTechUnlocked;
        game.OnNotice += HandleNotice;

        // 21. Data, then a fresh run: the reset rebuilds the drawer and clears the ticker.
        var config = loader.Early?.Config ?? GameConfig.Load(services.Assets, services.Log);
        var glossary = loader.Early?.Glossary ?? Glossary.Load(config.costGrowth, services.Assets, services.Log);
        loader.ForgetEarly();
        TechIcons.Preload(resources, glossary);
        game.Init(config, glossary, NewsCatalog.Load(services.Assets, services.Log));
        SetupPersistence();

        // 22-23. The HUD already shows the fresh run; the menu comes up with the run held.
        hud.Refresh();
        EnterMenu();

        // 24. First launch (or a new policy version): the consent gate over the menu.
        ShowConsentIfNeeded();
    }
}
