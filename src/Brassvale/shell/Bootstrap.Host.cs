using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The seam to the platform's frame driver: one Start, then Frame and Draw once per displayed frame.
public sealed partial class Bootstrap : IGameLoop, IQuitRequestHandler, IStateReporter, IStillFrame
{
    private readonly FrameDriver frameDriver = new();
    private readonly PointerFrame pointer = new();
    private bool drawn;
    private StartupLoader loader = null!;
    private UiResources resources = null!;

    internal PlatformServices Services => services;

    /// <summary>What the game's UI draws with, made in <see cref="Start"/> from the platform's renderer, assets and log.</summary>
    public UiResources Resources => resources;

    /// <summary>Finds a system font file when the game font is missing; null asks fontconfig.</summary>
    public Func<string, bool, string?>? SystemFontLookup { get; init; }

    /// <summary>
    /// The run now: its economy, whether and by what it is held, whether the window has the focus, the count of every
    /// technology by id (index 0 included) and the screen on top ("menu" or "run" when no overlay is open).
    /// </summary>
    public string StateJson() => report.StateJson();

    /// <summary>The topmost open overlay that is a screen of its own (it holds the run, takes Esc or covers everything), else "menu" or "run".</summary>
    public string TopScreen() => report.TopScreen();

    /// <summary>What start-up reads ahead, puts off until the first frame is shown, and readies before a run.</summary>
    internal StartupLoader Loader => loader;

    /// <summary>The glyph warm-up under way (or done), for tests and the bench.</summary>
    internal GlyphWarmup? Glyphs => loader?.Glyphs;

    /// <summary>Starts start-up's reading on a worker before the window exists (see <see cref="StartupLoader.LoadAhead"/>), for <see cref="ReadAhead"/>.</summary>
    public static StartupLoader.ReadAhead LoadAhead(IAssetReader assets, ILogSink log, Action<byte[]>? decodePicture = null, Action<byte[]>? openFont = null) =>
        StartupLoader.LoadAhead(assets, log, decodePicture, openFont);

    /// <summary>Presses, holds and keys of the frame being stepped.</summary>
    public PointerFrame Pointer => pointer;

    public void Start(PlatformServices platform)
    {
        services = platform;
        resources = new UiResources(platform.Renderer, platform.Assets, platform.Log, SystemFontLookup);
        loader = new StartupLoader(this, platform, resources);
        // Before anything is built: every screen takes its texts as it builds.
        UiTexts.Use(loader.Early?.Texts ?? TextTable.Load(platform.Assets, platform.Log));
        ShellElement = new Element("bootstrap", resources);
        ShellElement.AddComponent(this);
        if (platform.Options.Gallery is { } gallery && BuildGallery(gallery))
            return;
        // The menu's own pictures before the first frame; the others only the run shows, and the run loads them as it
        // starts. The settings' panel, a whole screen of pixels, is read as the settings first open, over the menu or a run.
        resources.DeferPictures(MainMenu.BackgroundSprite, SettingsPopup.ButtonPrimary);
        resources.LoadWhenShown(SettingsPopup.BackgroundSprite);
        Launch();
        loader.DeferUntilShown();
    }

    public void Frame(IReadOnlyList<InputEvent> input)
    {
        loader.AfterShown(drawn);
        pointer.Begin(input);
        shortcuts?.Keys.Begin(input);
        if (pointer.FullScreenPressed)
            services.Window.ToggleFullScreen();
        if (pointer.DiagnosticsPressed)
            mainMenu?.ToggleDiagnostics();
        var dt = services.Clock.DeltaTime;
        canvas?.Resize(services.Window.Width, services.Window.Height);
        loader.StepGlyphs();
        RouteInput(input);
        frameDriver.Step(ShellElement!, dt);
        canvas?.Step(dt);
    }

    public void Draw(IRenderBackend renderer, int width, int height)
    {
        canvas?.Draw(renderer, width, height);
        drawn = true;
    }

    /// <summary>
    /// Nothing moves by itself, or nobody watches it move: the menu once start-up's slices are done, or a run held while
    /// the window is away (under the focus pause, or a choice left waiting), whose ticker and fading effects may step at
    /// the low rate. A free run, or a held one with the focus, moves.
    /// </summary>
    public bool IsStill =>
        mainMenu != null && game != null
        && (focusPause is { IsOpen: true } || (InMenu && loader.Idle) || (!InMenu && game.IsPaused && !pointer.Focused));

    public bool OnCloseRequested()
    {
        QuitGame();
        return true;
    }
}
