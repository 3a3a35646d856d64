using System.Runtime.InteropServices;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Render;
using Brassvale.Platform.Script;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The frame driver: one MonoGame window (or an offscreen surface) and one game loop. Each displayed frame it
/// sets the clock, runs work posted from other threads, hands the game the frame's input events, then
/// clears and lets the game draw. The process leaves through <see cref="Quit"/>, the window's close
/// button or SIGINT/SIGTERM (both offered to the game first, so it leaves its own way), or the frame limit —
/// always with exit code 0. A window keeps to its minimum size and is put back where it was at the last close.
/// </summary>
public sealed class DesktopHost : Game, IWindowControl
{
    public const string Title = "Brassvale";

    /// <summary>Default size of the offscreen frame (--size changes it): half the 1080 × 1920 reference canvas, so screenshots stay small.</summary>
    public const int HeadlessWidth = (int)(ReferenceCanvas.Width / 2);

    public const int HeadlessHeight = (int)(ReferenceCanvas.Height / 2);

    public const int FramesPerSecond = 60;

    /// <summary>Game time of one headless frame.</summary>
    public const float HeadlessFrameTime = 1f / FramesPerSecond;

    /// <summary>Longest frame time handed to the game: a stalled or minimised window must not jump the economy.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private static readonly Color ClearColor = new(0x06, 0x12, 0x1E);

    private readonly GraphicsDeviceManager graphics;
    private readonly IGameLoop game;
    private readonly CommandLine options;
    private readonly ILogSink log;
    private readonly IAssetReader assets;
    private readonly ISettingsStore settings;
    private readonly IRandomSource random;
    private readonly IDeviceIdentity device;
    private readonly IRunSaveSlot? runSave;
    private readonly MonoGameAudioDevice audio;
    private readonly ManualClock clock = new();
    private readonly MainThreadQueue mainThread = new();
    private readonly InputEventQueue inputQueue = new();
    private readonly List<InputEvent> frameInput = new(256);
    private readonly FramePacer pacer = new(FramesPerSecond);
    // A window's frame rate follows what it shows; a headless or scripted run keeps every frame it names.
    private readonly FramePace pace = new();
    private readonly bool paced;
    private readonly Func<int, bool> waitForInput = SdlWindow.WaitForEvent;
    private readonly bool drawOffscreen;
    // A headless run where SDL has no offscreen driver with GL (Windows, macOS): the system's own window, never shown.
    private readonly bool hideWindow;
    private readonly ScriptPlayer? script;
    private SdlEventWatch? eventWatch;
    // Only when SDL offers no event watch.
    private PolledInput? polledInput;
    private readonly SpriteBatchRenderer renderer;
    // The game's Start, run on a worker while the window and its device are made; LoadContent waits for it.
    private Task? starting;
    private UnseenFrameBackend? unseen;
    private bool unseenFrame;
    private SpriteBatch? blit;
    private RenderTarget2D? target;
    private bool started;
    private bool shown;
    private double firstShownAt = -1;
    private int framesStepped;
    private bool exitApproved;
    private bool screenshotDone;
    private int framesDrawn;
    private int windowedWidth;
    private int windowedHeight;
    // Where the window was at the last close, fitted to today's displays; null for the offscreen frame or a first launch.
    private readonly WindowPlacement? remembered;
    private (int X, int Y)? windowedPosition;
    // The position asked for at start-up, until the window manager has placed the window (see SettlePosition).
    private (int X, int Y)? placing;
    private int placingFrames;

    public DesktopHost(
        IGameLoop game,
        CommandLine options,
        ILogSink log,
        IAssetReader assets,
        ISettingsStore settings,
        IRandomSource random,
        IDeviceIdentity device,
        InputScript? inputScript = null,
        IRunSaveSlot? runSave = null)
    {
        this.game = game;
        this.options = options;
        this.log = log;
        audio = new MonoGameAudioDevice(log);
        this.assets = assets;
        this.settings = settings;
        this.random = random;
        this.device = device;
        this.runSave = runSave;
        // Headless frames exist only in a render target; a screenshot is read back from one too, because
        // reading the window's back buffer is wrong on the offscreen driver.
        drawOffscreen = options.Headless || options.ScreenshotPath is not null || inputScript is not null;
        hideWindow = options.Headless && HeadlessNeedsWindow(HostSystems.Current);
        script = inputScript is null ? null : new ScriptPlayer(inputScript);
        paced = !options.Headless && script is null;

        graphics = new GraphicsDeviceManager(this)
        {
            // Nobody sees a headless frame: the pacer holds it to the rate, or --fast lets it run.
            SynchronizeWithVerticalRetrace = !options.Headless,
            HardwareModeSwitch = false,
        };
        var (width, height) = options.Size
            ?? (options.Headless
                ? (HeadlessWidth, HeadlessHeight)
                : WindowedSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height));
        if (!options.Headless)
        {
            var displays = SdlWindow.Displays();
            remembered = WindowPlacement.Load(settings)?.Fit(displays);
            // --size is asked for this once; otherwise the window comes back at the size it was closed at.
            if (options.Size is null && remembered is { } last)
                (width, height) = (last.Width, last.Height);
            (width, height) = WindowPlacement.FitSize(width, height, options.Size is null ? displays : []);
            if (remembered is { X: int x, Y: int y })
                windowedPosition = (x, y);
        }
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        windowedWidth = width;
        windowedHeight = height;

        IsFixedTimeStep = false;
        // MonoGame's own nap for a window without the focus would hold back the frame that answers its first input.
        if (paced)
            InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        if (!options.Headless)
            Window.ClientSizeChanged += KeepMinimumSize;
        renderer = new SpriteBatchRenderer(log) { ClearedTo = ClearColor.ToVector4().ToNumerics() };
    }

    /// <summary>0, or 1 when a requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    public int Width => started ? GraphicsDevice.PresentationParameters.BackBufferWidth : graphics.PreferredBackBufferWidth;

    public int Height => started ? GraphicsDevice.PresentationParameters.BackBufferHeight : graphics.PreferredBackBufferHeight;

    public bool IsFullScreen => graphics.IsFullScreen;

    /// <summary>The GL renderer's name, read once the device exists (null before, or when GL does not say); the crash report names it.</summary>
    public string? GlRenderer
    {
        get
        {
            // Asked of GL on the window's thread only, where the context is current; read after the first frame is shown.
            if (glRenderer == null && started && Environment.CurrentManagedThreadId == windowThread)
                glRenderer = SdlWindow.GlRenderer();
            return glRenderer;
        }
    }

    private string? glRenderer;
    private int windowThread;

    /// <summary>
    /// SDL's offscreen driver gets GL only through EGL, which Linux has and Windows does not: there a headless run draws
    /// through the normal driver into a window that is never shown.
    /// </summary>
    public static bool HeadlessNeedsWindow(HostSystem system) => system != HostSystem.Linux;

    /// <summary>Default window: 90 % of the display's height, 9:16 wide.</summary>
    public static (int Width, int Height) WindowedSize(int displayHeight)
    {
        var height = displayHeight > 0 ? (int)MathF.Round(displayHeight * 0.9f) : HeadlessHeight;
        return ((int)MathF.Round(height * 9f / 16f), height);
    }

    /// <summary>Runs until the game ends, with SIGINT and SIGTERM turned into the game's own quit.</summary>
    public int RunUntilExit()
    {
        // Held until the loop ends: without the registrations the signals fall back to killing the process.
        using var signals = new TerminationSignals(mainThread, QuitOnSignal);
        signals.Register();
        // The scene needs no device: it is built while MonoGame opens the window, which is most of start-up.
        var services = new PlatformServices
        {
            Log = log,
            Assets = assets,
            Settings = settings,
            Random = random,
            Clock = clock,
            MainThread = mainThread,
            Window = this,
            Renderer = renderer,
            Audio = audio,
            Device = device,
            RunSave = runSave,
            Options = options.ToLaunchOptions(),
        };
        starting = Task.Run(() => game.Start(services));
        // MonoGame has opened SDL by now; finding the handle it keeps takes reflection, done beside the window too.
        _ = Task.Run(() => SdlLibrary.Handle);
        try
        {
            Run();
        }
        finally
        {
            // A window that failed to open leaves the worker to finish on its own; its fault is the window's.
            starting.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        }
        return ExitCode;
    }

    public void ToggleFullScreen()
    {
        // No screen to fill: the offscreen frame keeps its size.
        if (options.Headless)
            return;
        if (!graphics.IsFullScreen)
        {
            windowedWidth = Width;
            windowedHeight = Height;
            windowedPosition = (Window.Position.X, Window.Position.Y);
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
            graphics.IsFullScreen = false;
            graphics.ApplyChanges();
            // Leaving the full screen puts the window back where it was, not in the middle.
            if (windowedPosition is var (x, y))
                PlaceAt(x, y);
        }
    }

    private void PlaceAt(int x, int y)
    {
        Window.Position = new Point(x, y);
        placing = (x, y);
        placingFrames = 0;
    }

    public void Quit()
    {
        exitApproved = true;
        Exit();
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (hideWindow)
        {
            // MonoGame shows the window as its loop starts; see-through and off every display until a frame hides it.
            SdlWindow.SetOpacity(Window.Handle, 0f);
            Window.Position = new Point(-32000, -32000);
            SdlWindow.Hide(Window.Handle);
        }
        if (options.Headless)
            return;
        SdlWindow.SetMinimumSize(Window.Handle, WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        if (windowedPosition is var (x, y))
            PlaceAt(x, y);
        if (options.Size is null && remembered is { FullScreen: true })
            ToggleFullScreen();
    }

    protected override void LoadContent()
    {
        base.LoadContent();
        unseen = new UnseenFrameBackend(renderer);
        windowThread = Environment.CurrentManagedThreadId;
        if (SdlWindow.GlVersion() is { } version && GraphicsSupport.IsTooOld(version))
            throw GraphicsSupport.TooOld(version);
        // A headless run takes its input from its script alone: nothing the desktop does (a hidden window's focus) reaches it.
        if (!options.Headless)
        {
            eventWatch = SdlEventWatch.TryStart(inputQueue, log);
            polledInput = eventWatch is null ? new PolledInput() : null;
        }
        // The scene is built; its pictures go up now, on the device's thread. A fault of the game's Start is thrown here.
        starting!.GetAwaiter().GetResult();
        renderer.Attach(GraphicsDevice);
        started = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!started || exitApproved)
            return;
        // MonoGame shows the window as its loop starts, and may again as the device settles: whenever it is up, down it goes.
        if (hideWindow && SdlWindow.IsShown(Window.Handle))
            SdlWindow.Hide(Window.Handle);
        // MonoGame steps twice before it first draws: the pacer starts with the first frame shown, and --fast lets
        // every headless frame start as soon as the last one is done.
        var elapsed = !shown || (options.Headless && options.Fast) ? (framesStepped > 0 ? HeadlessFrameTime : 0)
            : paced ? pacer.WaitForFrame(pace.Rate, pace.Mode == FrameMode.Full ? null : waitForInput)
            : pacer.WaitForFrame();
        framesStepped++;
        // Nobody watches a headless run: every frame is exactly one 60th of a second, so a seeded script plays the
        // same way however long a frame really took (a screenshot, a slow software renderer).
        var dt = options.Headless ? (elapsed > 0 ? HeadlessFrameTime : 0f) : (float)Math.Min(elapsed, MaxFrameTime);
        clock.Set(dt);
        mainThread.Drain();
        if (exitApproved)
            return;
        SettlePosition();
        eventWatch?.SetWindowSize(Width, Height);
        inputQueue.DrainInto(frameInput);
        polledInput?.Read(Microsoft.Xna.Framework.Input.Mouse.GetState(), Microsoft.Xna.Framework.Input.Keyboard.GetState(), IsActive, frameInput);
        script?.NextFrame(Width, Height, frameInput);
        if (paced)
            pace.Observe(frameInput, pacer.Now);
        game.Frame(frameInput);
        // Nobody sees a minimised window: the frame is stepped, never drawn or presented.
        if (paced && pace.Choose(game is IStillFrame { IsStill: true }, pacer.Now) == FrameMode.Hidden && shown)
            SuppressDraw();
        if (script is not null)
        {
            for (var i = 0; i < script.States.Count; i++)
                WriteState(script.States[i]);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!started)
            return;
        var width = Width;
        var height = Height;
        unseenFrame = !Seen();
        if (unseenFrame)
        {
            // Laid out and walked like any frame, so the next one is the same; only the pixels are left out.
            game.Draw(unseen!, width, height);
            framesDrawn++;
            EndFrame();
            return;
        }
        if (drawOffscreen)
        {
            EnsureTarget(width, height);
            GraphicsDevice.SetRenderTarget(target);
        }
        GraphicsDevice.Clear(ClearColor);
        game.Draw(renderer!, width, height);
        if (drawOffscreen)
            GraphicsDevice.SetRenderTarget(null);
        // Nobody sees the offscreen driver's back buffer, and on a software renderer the copy costs more
        // than the frame itself; a window shows the frame it is about to screenshot.
        if (drawOffscreen && !options.Headless)
        {
            GraphicsDevice.Clear(ClearColor);
            blit ??= new SpriteBatch(GraphicsDevice);
            blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
            blit.Draw(target, Vector2.Zero, Color.White);
            blit.End();
        }
        framesDrawn++;
        base.Draw(gameTime);

        if (script is not null)
        {
            for (var i = 0; i < script.Screenshots.Count; i++)
            {
                if (!SaveTarget(script.Screenshots[i]))
                    ExitCode = 1;
            }
        }
        EndFrame();
    }

    // The script's quit and the frame limit, after every frame drawn or not.
    private void EndFrame()
    {
        // A script's quit is the window's close button: the game leaves its own way (and saves).
        if (script is { QuitRequested: true } && !exitApproved)
            QuitOnSignal();
        if (options.Frames is int limit && framesDrawn >= limit && !exitApproved)
            Quit();
    }

    // Headless --fast rasterises only the frames a picture is taken of: a script's screenshots and, with
    // --screenshot, every frame (the one the program ends on is kept).
    private bool Seen() =>
        !(options.Headless && options.Fast) || options.ScreenshotPath is not null || script is { Screenshots.Count: > 0 } || !shown;

    protected override void EndDraw()
    {
        // Nothing was drawn: nothing to present.
        if (unseenFrame)
            return;
        base.EndDraw();
        if (shown)
        {
            // Start-up's work put off past the first frame must not hold up the second: the log says how long it did.
            if (firstShownAt >= 0)
            {
                log.Info(FormattableString.Invariant($"[Start] second frame shown {(pacer.Now - firstShownAt) * 1000:F1} ms after the first"));
                firstShownAt = -1;
            }
            return;
        }
        firstShownAt = pacer.Now;
        // The moment start-up ends for the player: the log says it, so start-up can be timed from outside.
        shown = true;
        log.Info("[Start] first frame shown");
        _ = GlRenderer;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!exitApproved)
        {
            // The close button: the game may want to leave its own way (and calls Quit when it does).
            if (started && game is IQuitRequestHandler handler && handler.OnCloseRequested() && !exitApproved)
            {
                args.Cancel = true;
                return;
            }
            exitApproved = true;
        }
        RememberPlacement();
        SaveScreenshot();
        if (started && options.StatePath is { } statePath)
            WriteState(statePath);
        base.OnExiting(sender, args);
    }

    // The windowed size and position (those from before the full screen, while it is full) and the full screen itself.
    private void RememberPlacement()
    {
        if (options.Headless || !started)
            return;
        var full = graphics.IsFullScreen;
        var bounds = Window.ClientBounds;
        var (width, height) = full ? (windowedWidth, windowedHeight) : (bounds.Width, bounds.Height);
        var position = full ? windowedPosition : (Window.Position.X, Window.Position.Y);
        new WindowPlacement(width, height, position?.X, position?.Y, full).Save(settings);
    }

    // A window manager that frames a window as it appears moves it by its title bar from where it was asked to go, so
    // the window would land a little lower each launch. The first report that differs from the request, within a second
    // of it, is that move: asking once more, now that the frame is there, puts the window where it was.
    private void SettlePosition()
    {
        if (placing is not var (x, y))
            return;
        if (graphics.IsFullScreen || ++placingFrames > FramesPerSecond)
        {
            placing = null;
            return;
        }
        var now = Window.Position;
        if (now.X == x && now.Y == y)
            return;
        placing = null;
        if (Math.Abs(now.X - x) <= WindowPlacement.MinimumVisible && Math.Abs(now.Y - y) <= WindowPlacement.MinimumVisible)
            Window.Position = new Point(x, y);
    }

    // The system should keep the window at its minimum; where it does not (no window manager), the game does.
    private void KeepMinimumSize(object? sender, EventArgs e)
    {
        if (graphics.IsFullScreen)
            return;
        var bounds = Window.ClientBounds;
        if (bounds.Width >= WindowPlacement.MinimumWidth && bounds.Height >= WindowPlacement.MinimumHeight)
            return;
        SdlWindow.SetSize(Window.Handle, Math.Max(bounds.Width, WindowPlacement.MinimumWidth), Math.Max(bounds.Height, WindowPlacement.MinimumHeight));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            audio.Dispose();
            eventWatch?.Dispose();
            eventWatch = null;
            target?.Dispose();
            blit?.Dispose();
            renderer.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>On the main thread: the game leaves its own way if it has one; a signal (or a script's quit) ends the process either way.</summary>
    private void QuitOnSignal()
    {
        if (exitApproved)
            return;
        if (started && game is IQuitRequestHandler handler)
            handler.OnCloseRequested();
        if (!exitApproved)
            Quit();
    }

    /// <summary>The game's state as JSON, where the command line or the script says; a file that cannot be written is a warning and exit code 1.</summary>
    private void WriteState(string path)
    {
        if (game is not IStateReporter reporter)
            return;
        if (StateFile.TryWrite(path, reporter.StateJson(), out var error))
        {
            log.Info($"[State] frame {framesDrawn} written to \"{Path.GetFullPath(path)}\"");
            return;
        }
        log.Warning($"[State] could not write \"{path}\": {error}");
        ExitCode = 1;
    }

    private void EnsureTarget(int width, int height)
    {
        if (target is not null && target.Width == width && target.Height == height)
            return;
        target?.Dispose();
        target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private void SaveScreenshot()
    {
        if (screenshotDone || options.ScreenshotPath is not { } path || target is null || framesDrawn == 0)
            return;
        screenshotDone = true;
        if (!SaveTarget(path))
            ExitCode = 1;
    }

    /// <summary>Writes the last drawn frame as a PNG; false (with a warning) when the file cannot be written.</summary>
    private bool SaveTarget(string path)
    {
        if (target is not { } frame)
            return false;
        string error;
        try
        {
            if (TargetFile.TryWrite(path, stream => frame.SaveAsPng(stream, frame.Width, frame.Height), out error))
            {
                log.Info($"[Screenshot] frame {framesDrawn} written to \"{Path.GetFullPath(path)}\"");
                return true;
            }
        }
        catch (ExternalException e)
        {
            error = e.Message;
        }
        log.Warning($"[Screenshot] could not write \"{path}\": {error}");
        return false;
    }
}
