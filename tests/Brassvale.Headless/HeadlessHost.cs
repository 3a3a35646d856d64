using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>
/// Runs a game loop the way the desktop driver does, without a window: each step sets the clock to a fixed
/// frame time, drains the main-thread queue, hands over the frame's scripted input, calls Frame, then Draw
/// into a recording render backend. Shell and screen tests drive the whole game through it, and reach its
/// termination signals through <see cref="Signals"/> (the desktop driver's handler, not registered with the system).
/// </summary>
public sealed class HeadlessHost
{
    public const int DefaultWidth = (int)(ReferenceCanvas.Width / 2);
    public const int DefaultHeight = (int)(ReferenceCanvas.Height / 2);
    public const float DefaultFrameTime = 1f / 60f;

    private readonly Dictionary<int, List<InputEvent>> scheduled = new();
    private readonly List<InputEvent> frameInput = new(64);

    public HeadlessHost(
        IGameLoop game,
        IAssetReader? assets = null,
        ISettingsStore? settings = null,
        int seed = 1,
        int width = DefaultWidth,
        int height = DefaultHeight,
        LaunchOptions? options = null,
        string deviceId = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef",
        IDeviceIdentity? device = null,
        IRunSaveSlot? runSave = null)
    {
        Game = game;
        Assets = assets ?? new MemoryAssetReader();
        Settings = settings ?? new MemorySettingsStore();
        Random = new UniformRandom(seed);
        Window = new HeadlessWindow(width, height);
        Services = new PlatformServices
        {
            Log = Log,
            Assets = Assets,
            Settings = Settings,
            Random = Random,
            Clock = Clock,
            MainThread = MainThread,
            Window = Window,
            Renderer = Renderer,
            Audio = Audio,
            Device = device ?? new FixedDeviceIdentity(deviceId),
            RunSave = runSave,
            Options = options ?? new LaunchOptions { Headless = true },
        };
        Signals = new TerminationSignals(MainThread, QuitOnSignal);
    }

    public IGameLoop Game { get; }

    public RecordingLog Log { get; } = new();

    public IAssetReader Assets { get; }

    public ISettingsStore Settings { get; }

    public IRandomSource Random { get; }

    public ManualClock Clock { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public HeadlessWindow Window { get; }

    public HeadlessRenderBackend Renderer { get; } = new();

    /// <summary>Records what the game plays, so tests can pin its sounds.</summary>
    public RecordingAudioDevice Audio { get; } = new();

    public PlatformServices Services { get; }

    /// <summary>What SIGINT and SIGTERM do on the desktop; call <see cref="TerminationSignals.Handle"/> from another thread, as the runtime does.</summary>
    public TerminationSignals Signals { get; }

    /// <summary>Frame time of every following step, in seconds (the desktop caps real frames at 1/3 s).</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Frames stepped so far; the next step is frame <c>FrameCount + 1</c>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames drawn so far (every frame stepped, unless <see cref="Pace"/> left one undrawn).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// When set, the frame rate rule of a desktop window: each frame's input and the game's stillness go through it on
    /// the game clock, and a frame it says is hidden (minimised) is stepped but not drawn. Null draws every frame.
    /// </summary>
    public FramePace? Pace { get; set; }

    // Game time stepped so far: the pace's clock.
    private double elapsed;

    public bool Started { get; private set; }

    /// <summary>True once the game has asked to quit; no further frames are stepped.</summary>
    public bool HasQuit => Window.QuitRequested;

    /// <summary>Hands the game its services; the first <see cref="Step"/> does it when a test has not.</summary>
    public void Start()
    {
        if (Started)
            throw new InvalidOperationException("The game was already started; a game loop starts once per process.");
        Started = true;
        Game.Start(Services);
    }

    /// <summary>Delivers an event with the next frame.</summary>
    public void Queue(InputEvent input) => Schedule(FrameCount + 1, input);

    /// <summary>Delivers an event with frame number <paramref name="frame"/> (the first step is frame 1).</summary>
    public void Schedule(int frame, InputEvent input)
    {
        if (frame <= FrameCount)
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"frame {frame} has already run (frames stepped: {FrameCount})");
        if (!scheduled.TryGetValue(frame, out var list))
            scheduled[frame] = list = new List<InputEvent>();
        list.Add(input);
    }

    /// <summary>A mouse press and its release: down with the next frame, up with the one after.</summary>
    public void Click(Vector2 position)
    {
        Schedule(FrameCount + 1, new InputEvent(InputKind.PointerDown, position));
        Schedule(FrameCount + 2, new InputEvent(InputKind.PointerUp, position));
    }

    /// <summary>A press and release inside one frame, which a once-per-frame poll would miss.</summary>
    public void Tap(Vector2 position)
    {
        Queue(new InputEvent(InputKind.PointerDown, position));
        Queue(new InputEvent(InputKind.PointerUp, position));
    }

    /// <summary>A key pressed with the next frame and released with the one after.</summary>
    public void Key(GameKey key, bool alt = false)
    {
        Schedule(FrameCount + 1, new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: key, Alt: alt));
        Schedule(FrameCount + 2, new InputEvent(InputKind.KeyUp, Vector2.Zero, Key: key, Alt: alt));
    }

    /// <summary>One frame. False, without stepping, once the game has quit.</summary>
    public bool Step()
    {
        if (!Started)
            Start();
        if (HasQuit)
            return false;

        FrameCount++;
        Clock.Set(FrameTime);
        MainThread.Drain();
        // Like the desktop driver: work from another thread that quits ends the run before the frame.
        if (HasQuit)
            return true;
        frameInput.Clear();
        if (scheduled.Remove(FrameCount, out var input))
            frameInput.AddRange(input);
        elapsed += FrameTime;
        Pace?.Observe(frameInput, elapsed);
        Game.Frame(frameInput);
        // Like the desktop driver: a frame that quits, or that nobody sees, is not drawn.
        var seen = Pace == null || Pace.Choose(Game is IStillFrame { IsStill: true }, elapsed) != FrameMode.Hidden;
        if (!HasQuit && seen)
        {
            Game.Draw(Renderer, Window.Width, Window.Height);
            FramesDrawn++;
        }
        return true;
    }

    /// <summary>Steps up to <paramref name="frames"/> frames, stopping early if the game quits; returns the frames stepped.</summary>
    public int Run(int frames)
    {
        var stepped = 0;
        while (stepped < frames && Step())
            stepped++;
        return stepped;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public int RunFor(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>
    /// The window's close button: the game may take the close over (and quit later itself); otherwise the
    /// host quits at once. True when the game has quit.
    /// </summary>
    public bool RequestClose()
    {
        if (!Started)
            Start();
        if (Game is IQuitRequestHandler handler && handler.OnCloseRequested() && !HasQuit)
            return false;
        Window.Quit();
        return true;
    }

    /// <summary>On the main thread, as the desktop driver does it: the game leaves its own way, and the host quits either way.</summary>
    private void QuitOnSignal()
    {
        if (HasQuit)
            return;
        if (Started && Game is IQuitRequestHandler handler)
            handler.OnCloseRequested();
        Window.Quit();
    }
}
