/*
 * Drives one Bootstrap shell through the whole bench and turns what it sees into Report figures.
 * Run builds the bench, times the first two frames, then calls Play, ProbePress, HoldWithEffects
 * and HeaviestScreen, each starting from the run the one before left behind. Script and the
 * pointer helpers only queue events in the shared input list; Step or StepMeasured hands that list
 * to the shell and empties it. Byte counters and clocks are read around the stepping, so queuing,
 * topping up effects and presenting stay outside the per-frame figures.
 */
using System.Diagnostics;
using System.Reflection;
using Brassvale.Compliance;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Brassvale.Bench;

/// <summary>
/// The real game — <see cref="Bootstrap"/> on the shipped assets — on the real GL device and SpriteBatch renderer,
/// stepped at 1/60 s frames the way the desktop driver steps it (clock, main-thread queue, input, frame, clear,
/// draw), with scripted presses, holds, purchases and picks. Three measurements, in order on one run:
/// 60 s of scripted play (collections and bytes per frame), the run screen under a held press with 22 token
/// effects, and the heaviest screen (drawer open on 27 rows, the choice panel up, 22 effects) against replaying
/// its draw calls straight into SpriteBatch.
/// </summary>
internal sealed class ShellBench
{
    /// <summary>
    /// W and H go both to shell.Draw and to BenchWindow, so the shell is told one and the same size
    /// by its window and by its draw call.
    /// </summary>
    private const int W = 1080;
    private const int H = 1920;
    /// <summary>
    /// The game's time per frame, given to the clock whatever the real frame took: a slow machine
    /// plays the same amount of game time per frame as a fast one.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// 3,600 frames. Play uses it as the border between the first minute and what follows, and as
    /// the divisor for per-minute figures.
    /// </summary>
    private const int MinuteFrames = 60 * 60;

    // Two minutes: the first shows what play allocates at first sight of each screen, the second what it settles to.
    private static readonly int PlayFrames = 60 * (int.TryParse(Environment.GetEnvironmentVariable("BRASSVALE_BENCH_PLAY_SECONDS"), out var s) && s > 0 ? s : 120);
    private const int HoldFrames = 600;
    /// <summary>
    /// Frames of each of the three kinds HeaviestScreen takes in turn, so its loop runs 1,800
    /// times.
    /// </summary>
    private const int HeavyFrames = 600;
    private const int EffectPool = 22;

    private static readonly Color ClearColor = new(0x06, 0x12, 0x1E);

    // Click and automatic production first, then the technologies that are offered latest, so an offer can
    // always be made; the last three are never gated, and they are the cards the choice panel keeps showing.
    private static readonly int[] PickOrder = [2, 4, 1, 3, 7, 9, 22, 27, 23, 26, 25, 24, 16, 20, 21, 19, 15, 18, 11, 12, 8, 10, 14, 17, 13, 5, 6];
    /// <summary>
    /// Tried in this order at each round of UnlockEverything; ids that are still locked are passed
    /// over, and earlier ones get first call on the tokens.
    /// </summary>
    private static readonly int[] Producers = [1, 2, 3, 4, 7, 8, 9, 10, 5, 6, 11, 12];

    private readonly GraphicsDevice device;
    private readonly SpriteBatchRenderer renderer;
    private readonly DrawRecorder recorder;
    private readonly CountingLog log;
    private readonly Bootstrap shell;
    private readonly ManualClock clock = new();
    private readonly MainThreadQueue mainThread = new();
    private readonly BenchWindow window = new();
    /// <summary>
    /// Events for the coming frame. They must be cleared once shell.Frame has read them, or the
    /// next frame would get the same press again.
    /// </summary>
    private readonly List<InputEvent> input = new(16);
    /// <summary>
    /// Counts stepped frames from the construction on, over all measurements; Script paces its taps
    /// in the menu, the tutorial and the choice panel by it.
    /// </summary>
    private int frame;

    private readonly RenderTarget2D target;

    /// <summary>
    /// Builds the services and starts the shell on the caller's device and renderer. No frame is
    /// stepped here; that is left to Run, which times the first ones separately.
    /// </summary>
    private ShellBench(GraphicsDevice device, RenderTarget2D target, SpriteBatchRenderer renderer, IAssetReader assets, CountingLog log)
    {
        this.device = device;
        this.target = target;
        this.renderer = renderer;
        this.log = log;
        recorder = new DrawRecorder(renderer);

        var settings = new MemorySettingsStore();
        // Stored before Start, so the shell finds consent to the current policy version already in
        // its settings.
        settings.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
        // The shipped development deployment, answering at once: the bench plays, it does not wait for the gate.
        var deployment = KivDeployment.Load(log) with { ResultDelay = 0f, InitDelay = 0f };
        shell = new Bootstrap { ComplianceDeployment = deployment };
        // The clock starts after the settings and the deployment are ready, so StartMs covers
        // Bootstrap.Start together with making the service objects passed to it.
        var started = Stopwatch.GetTimestamp();
        shell.Start(new PlatformServices
        {
            Log = log,
            Assets = assets,
            Settings = settings,
            Random = new UniformRandom(1),
            Clock = clock,
            MainThread = mainThread,
            Window = window,
            Renderer = renderer,
            Audio = new MonoGameAudioDevice(log),
            Device = new FixedDeviceIdentity("bench0bench0bench0bench0bench0bench0bench0bench0bench0bench0ben"),
            Options = new LaunchOptions { Headless = true },
        });
        StartMs = Stats.Ms(Stopwatch.GetTimestamp() - started);
        // Subscribed after Start, when the game exists. Automatic production raises the same event
        // with another source and is left out of the count.
        shell.Game!.OnProduced += (source, _) =>
        {
            if (source == TokenSource.Click)
                clicks++;
        };
    }

    /// <summary>In-process cost of the game's start-up (Bootstrap.Start: assets, font, screens, data).</summary>
    public double StartMs { get; }

    /// <summary>
    /// Running total of click productions, never reset; measurements take the difference between
    /// two readings. UnlockEverything detaches only the shell's handler, so its set-up presses are
    /// counted here as well.
    /// </summary>
    private int clicks;

    private GameManager Game => shell.Game!;

    private UiCanvas Canvas => shell.Canvas!;

    public static void Run(GraphicsDevice device, RenderTarget2D target, SpriteBatchRenderer renderer, IAssetReader assets, CountingLog log)
    {
        var bench = new ShellBench(device, target, renderer, assets, log);
        // Each of these two spans covers a whole Step, with the draw and Present in it.
        var first = Stopwatch.GetTimestamp();
        bench.Step();
        var second = Stopwatch.GetTimestamp();
        bench.Step();
        var loaded = Stopwatch.GetTimestamp();
        var firstMs = Stats.Ms(second - first);
        var loadingMs = Stats.Ms(loaded - second);
        Console.WriteLine($"game start-up in process (Bootstrap.Start on the GL device: data, font, the menu's picture, every screen): {bench.StartMs:F0} ms;"
            + $" the first frame {firstMs:F0} ms; the next frame, which loads the other pictures and the sound, {loadingMs:F0} ms");
        Report.Info("startup: Bootstrap.Start in process", $"{bench.StartMs:F0} ms");
        Report.Info("startup: in process, Start + first frame + the loading frame", $"{bench.StartMs + firstMs + loadingMs:F0} ms");
        bench.Play();
        // Only the play figures, for runs side by side with another build of the game.
        if (Environment.GetEnvironmentVariable("BRASSVALE_BENCH_PLAY_ONLY") != null)
            return;
        // The order matters: the probe and the hold need an ordinary run screen, while
        // HeaviestScreen unlocks the technologies and leaves the drawer open, so it goes last.
        bench.ProbePress();
        bench.HoldWithEffects();
        bench.HeaviestScreen();
        Console.WriteLine($"  ({log.Warnings} warnings and {log.Infos} information lines from the game during the bench)");
    }

    // ---- the frame, as the desktop driver steps it ----
    // MonoGame's own frame step runs its dispatcher first, on this thread: that is where a streamed piece of music
    // is asked for its next slice and where finished one-shot sounds go back to their pool.

    private void Step(float dt = Dt, bool draw = true, IRenderBackend? backend = null)
    {
        // The clock is set and queued main-thread work drained before shell.Frame, so the frame
        // sees both. With draw false nothing is cleared, drawn or presented, which lets
        // UnlockEverything pass game time cheaply. A null backend means the real renderer.
        frame++;
        clock.Set(dt);
        FrameworkDispatcher.Update();
        mainThread.Drain();
        shell.Frame(input);
        input.Clear();
        if (!draw)
            return;
        device.Clear(ClearColor);
        shell.Draw(backend ?? renderer, W, H);
        Present();
    }

    // What the driver does after each frame: the GL work is handed to the rasteriser and the frame shown, so
    // no backlog of unpresented frames builds up inside the GL driver. Never inside a timed span.
    private void Present() => DeviceBench.Present(device, target);

    // The HUD rebuilds its strings every 0.1 s; those frames may allocate, the ones between must not.
    // The HUD's own count of its text refreshes: by its timer, and at once for a purchase or a pick.
    private int HudRefreshes() => shell.Hud?.Refreshes ?? 0;

    /// <summary>
    /// Scripted points are in canvas coordinates while input events carry screen coordinates, so
    /// each pointer event passes through here.
    /// </summary>
    private Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    private void Down(Vector2 canvasPoint) => input.Add(new InputEvent(InputKind.PointerDown, Screen(canvasPoint)));

    private void Up(Vector2 canvasPoint) => input.Add(new InputEvent(InputKind.PointerUp, Screen(canvasPoint)));

    /// <summary>
    /// Both events land in the same frame's list, down before up, so a tap begins and ends within
    /// one shell.Frame.
    /// </summary>
    private void Tap(Vector2 canvasPoint)
    {
        Down(canvasPoint);
        Up(canvasPoint);
    }

    private void Tap(Element element) => Tap(element.Rect.Center);

    /// <summary>
    /// Holds the bench while the offline SDK still has due work, because scripted frames can run
    /// far faster than real time. Returns at once without an SDK and gives up silently after ten
    /// seconds. Play calls it after a frame's readings are taken, so the sleep is in no frame's
    /// time.
    /// </summary>
    private void WaitForSdk()
    {
        var sdk = shell.OfflineSdk;
        var deadline = Stopwatch.StartNew();
        while (sdk != null && sdk.HasDueWork && deadline.Elapsed.TotalSeconds < 10)
            Thread.Sleep(1);
    }

    // ---- 1. sixty seconds of scripted play ----

    private static readonly Vector2 HoldPoint = new(0f, 560f);
    private static readonly Vector2 TapPoint = new(120f, 480f);

    /// <summary>
    /// True from the queued Down until its Up. Script and ReleaseAll keep the two paired through
    /// this flag, so a held pointer gets no second Down.
    /// </summary>
    private bool holding;
    private bool spaceHeld;
    /// <summary>
    /// Seconds of scripted play outside the menu. It picks the phase of Script's 12-second cycle
    /// and is not reset when a run restarts.
    /// </summary>
    private float runTime;

    /// <summary>What a player does this frame: menu start, tutorial taps, holds, taps, drawer purchases, picks.</summary>
    private void Script()
    {
        if (shell.InMenu)
        {
            // At most two taps a second, as the menu may need several frames to answer one;
            // runTime stands still meanwhile.
            if (frame % 30 == 0 && shell.Menu?.Root?.Find("btn_start") is { } start)
                Tap(start);
            return;
        }
        runTime += Dt;
        var tutorial = shell.Tutorial;
        if (tutorial != null && tutorial.BlocksInput)
        {
            if (frame % 20 == 0)
                Tap(TapPoint);
            return;
        }
        var panel = shell.ChoicePanel;
        if (panel != null && panel.IsVisible)
        {
            // Holds end as soon as the panel is up. Script sends Down or Space again when the
            // panel has gone and the cycle is in a phase that holds.
            ReleaseAll();
            // A tap is sent only once the panel's lock has run out and no selection is under way;
            // the first active card is taken.
            if (panel.LockRemaining <= 0f && !panel.IsSelecting && frame % 30 == 0)
            {
                foreach (var card in panel.Cards)
                {
                    if (card.root.Active)
                    {
                        Tap(card.root);
                        break;
                    }
                }
            }
            return;
        }

        var bar = shell.InfoBar!;
        // The cycle: 0 to 4 s pointer held, 4 to 6 s taps, 6 to 9.5 s drawer and purchases, 9.5 to
        // 10 s drawer closed again, from 10 s Space held.
        var t = runTime % 12f;
        // Adding one half rounds to the nearest frame. Summed floats drift a little, and a runTime
        // of 0.4999 s gives 29.99, which a plain cast would make 29 instead of 30.
        var tick = (int)(runTime * 60f + 0.5f);
        if (t < 4f)
        {
            if (!holding)
            {
                Down(HoldPoint);
                holding = true;
            }
        }
        else if (t < 6f)
        {
            ReleaseAll();
            // Every tenth tick makes six taps a second.
            if (tick % 10 == 0)
                Tap(TapPoint);
        }
        else if (t < 9.5f)
        {
            // Until the drawer reports itself open, a tap on its header goes out every half second
            // and nothing is bought.
            if (!bar.IsExpanded)
            {
                if (tick % 30 == 0)
                    Tap(bar.HeaderImage!.Element);
                return;
            }
            // Four attempts a second, single purchases up to 8 s and batches preferred after that.
            if (tick % 15 == 0)
                BuySomething(bar, batch: t > 8f);
        }
        else if (t < 10f)
        {
            // The check for an open drawer keeps a tap from opening it again. Tick 580, about 9.67
            // s into the first cycle, is one that falls in this window.
            if (bar.IsExpanded && tick % 20 == 0)
                Tap(bar.HeaderImage!.Element);
        }
        else if (!spaceHeld)
        {
            input.Add(new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: GameKey.Space));
            spaceHeld = true;
        }
        // Space goes up before the cycle wraps, so it is not still down when the pointer hold
        // starts again at 0 s.
        if (t >= 11.9f && spaceHeld)
        {
            input.Add(new InputEvent(InputKind.KeyUp, Vector2.Zero, Key: GameKey.Space));
            spaceHeld = false;
        }
    }

    /// <summary>
    /// Queues at most one tap, on the first row that can be bought. With batch set, a row whose
    /// first batch button is unavailable can still get a single purchase, ahead of batches in later
    /// rows. If nothing can be bought, no event is queued.
    /// </summary>
    private void BuySomething(InfoBar bar, bool batch)
    {
        foreach (var row in bar.Rows)
        {
            if (!row.root.Active)
                continue;
            if (batch && row.batches[0].bg.Element.Active && row.batches[0].button.Interactable)
            {
                Tap(row.batches[0].bg.Element);
                return;
            }
            if (row.buyButton.Interactable)
            {
                Tap(row.buyBg.Element);
                return;
            }
        }
    }

    /// <summary>
    /// Only queues the matching releases; the shell learns of them at the next step. Calling it
    /// with nothing held does nothing.
    /// </summary>
    private void ReleaseAll()
    {
        if (holding)
        {
            Up(HoldPoint);
            holding = false;
        }
        if (spaceHeld)
        {
            input.Add(new InputEvent(InputKind.KeyUp, Vector2.Zero, Key: GameKey.Space));
            spaceHeld = false;
        }
    }

    // What the thread's counter reads across full collections when the thread itself allocates a known amount: ten
    // small objects a round, while a worker makes large arrays the way the picture decoders do.
    private static (int Rounds, long Extra) CounterAcrossFullCollections()
    {
        var stop = false;
        // Four slots used in turn: each 4 MiB array stays reachable until the worker comes round
        // again and then becomes garbage. Arrays this large live on the large object heap, which
        // is collected with generation 2, the kind of collection wanted here.
        var large = new byte[4][];
        var worker = new Thread(() =>
        {
            for (var k = 0; !Volatile.Read(ref stop); k++)
            {
                large[k & 3] = new byte[4 << 20];
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        // Made before the first reading, so a round's count holds the ten objects and not their
        // array.
        var small = new object[10];
        var expected = 0L;
        worker.Start();
        int rounds = 0;
        long extra = 0;
        // Two seconds at most, so a machine that seldom runs a full collection still gets past
        // here, with fewer than eight rounds.
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        while (rounds < 8 && Stopwatch.GetTimestamp() < deadline)
        {
            var full = GC.CollectionCount(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < small.Length; i++)
            {
                small[i] = new object();
                // A frame's worth of work between them, so a collection can fall in the middle.
                for (var spin = 0; spin < 20000; spin++)
                    Thread.SpinWait(1);
            }
            var read = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round's reading becomes the yardstick. With 24-byte objects on a 64-bit
            // runtime it is 240, and a later reading of 4,336 would count as 4,096 extra.
            if (expected == 0)
                expected = read;
            // Only rounds during which the generation 2 count moved are compared; extra starts at
            // 0, so a reading below the yardstick does not show.
            if (GC.CollectionCount(2) != full)
            {
                rounds++;
                extra = Math.Max(extra, read - expected);
            }
        }
        // The worker is stopped and joined before returning, so its large arrays do not go on
        // disturbing the measurements that follow.
        Volatile.Write(ref stop, true);
        worker.Join();
        GC.KeepAlive(large);
        return (rounds, extra);
    }

    private void Play()
    {
        // The first frames build the menu and load what start-up left for after the first frame, and the menu's frames
        // rasterise the glyphs of play a few at a time; they are the start-up, not play.
        for (var i = 0; i < 30 || (shell.Glyphs is { Done: false } && i < 600); i++)
        {
            Step();
            WaitForSdk();
        }

        // All the bookkeeping arrays exist before the first counter is read, so recording a frame
        // later is a plain store that allocates nothing.
        var cpu = new double[PlayFrames];
        var wall = new double[PlayFrames];
        var states = new string[PlayFrames];
        var frameBytes = new long[PlayFrames];
        var drawBytes = new long[PlayFrames];
        var refreshFlags = new bool[PlayFrames];
        var runFlags = new bool[PlayFrames];
        var clickFrames = new int[PlayFrames];
        var fullCollection = new bool[PlayFrames];
        // These three hold the starting counts for now and are turned into differences after the
        // loop.
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var gen0FirstMinute = 0;
        // The whole-loop totals start here. Unlike the per-frame figures they take in what the
        // bench does between frames, such as the strings State builds.
        var totalBefore = GC.GetAllocatedBytesForCurrentThread();
        var allThreadsBefore = GC.GetTotalAllocatedBytes(precise: true);
        var allThreadsAtMinute = allThreadsBefore;
        for (var i = 0; i < PlayFrames; i++)
        {
            // Taken before frame 3,600 is played, so that frame already belongs to the later part.
            // A run of a minute or less never gets here and has its first-minute count filled in
            // after the loop.
            if (i == MinuteFrames)
            {
                gen0FirstMinute = GC.CollectionCount(0) - gen0;
                allThreadsAtMinute = GC.GetTotalAllocatedBytes(precise: true);
            }
            // Input is queued before any per-frame reading, so what Script allocates is not
            // charged to the game.
            Script();
            var refreshesBefore = HudRefreshes();
            // The state the frame starts in: the frame whose tap leaves the menu still counts as a
            // menu frame.
            runFlags[i] = !shell.InMenu;
            var clicksBefore = clicks;
            var fullBefore = GC.CollectionCount(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The readings nest, bytes outermost, then thread CPU, then wall time, and close in
            // reverse. Comparing CPU with wall time shows whether a slow frame was working or
            // waiting.
            var c0 = ThreadCpu.Now();
            var t0 = Stopwatch.GetTimestamp();
            StepMeasured(out var afterFrame);
            var t1 = Stopwatch.GetTimestamp();
            var c1 = ThreadCpu.Now();
            var after = GC.GetAllocatedBytesForCurrentThread();
            fullCollection[i] = GC.CollectionCount(2) != fullBefore;
            refreshFlags[i] = HudRefreshes() != refreshesBefore;
            cpu[i] = ThreadCpu.Ms(c1 - c0);
            wall[i] = Stats.Ms(t1 - t0);
            Present();
            frameBytes[i] = afterFrame - before;
            drawBytes[i] = after - afterFrame;
            clickFrames[i] = clicks - clicksBefore;
            // Described only after the readings, because State allocates, and only for frames that
            // allocated or took over 30 ms. Other entries stay null and print as nothing.
            if (after > before || wall[i] > 30)
                states[i] = State();
            WaitForSdk();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - totalBefore;
        var allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreadsBefore;
        // Must come before gen0 is overwritten with the difference, since it still needs the
        // starting count.
        if (PlayFrames <= MinuteFrames)
            gen0FirstMinute = GC.CollectionCount(0) - gen0;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        ReleaseAll();

        long Bytes(int i) => frameBytes[i] + drawBytes[i];
        var firstMinute = Math.Min(PlayFrames, MinuteFrames);
        // Fractional on purpose: 90 seconds of play give 1.5, so the per-minute figures hold for
        // lengths other than whole minutes.
        var minutes = PlayFrames / (double)MinuteFrames;

        // The first minute as the report has always shown it: frames of the run between HUD refreshes.
        long betweenSum = 0, refreshBytes = 0, worstBetween = 0;
        int betweenCount = 0, allocatingFrames = 0, refreshFrames = 0, worstBetweenFrame = -1;
        for (var i = 0; i < firstMinute; i++)
        {
            // Menu frames and frames with a full collection are left out of both the refresh and
            // the between-refresh figures.
            if (!runFlags[i] || fullCollection[i])
                continue;
            if (refreshFlags[i])
            {
                refreshBytes += Bytes(i);
                refreshFrames++;
                continue;
            }
            betweenSum += Bytes(i);
            betweenCount++;
            if (Bytes(i) > 0)
                allocatingFrames++;
            if (Bytes(i) > worstBetween)
            {
                worstBetween = Bytes(i);
                worstBetweenFrame = i;
            }
        }
        // Averaged over all frames between refreshes, silent ones included: readings of 0, 0, 48
        // and 96 B give 36 B, with two allocating frames.
        var perBetween = betweenCount == 0 ? 0 : betweenSum / (double)betweenCount;
        // A thread's allocation counter is not exact across a full collection: while one runs (the workers' large
        // picture buffers set off background ones) it also counts up to several KB the thread never allocated (seen
        // here with a thread that allocates ten small objects beside one that makes large arrays). Frames with a full
        // collection in them are shown apart, with the counter as it read, and not taken for the worst frame.
        var worstFirst = -1;
        int fullFrames = 0, worstFull = -1;
        for (var i = 0; i < PlayFrames; i++)
        {
            if (fullCollection[i])
            {
                fullFrames++;
                if (worstFull < 0 || Bytes(i) > Bytes(worstFull))
                    worstFull = i;
            }
            else if (i < firstMinute && (worstFirst < 0 || Bytes(i) > Bytes(worstFirst)))
            {
                worstFirst = i;
            }
        }

        // After the first minute: every frame without a refresh, and the largest refresh.
        long laterBetweenMax = 0, laterRefreshMax = 0, laterBetweenSum = 0;
        int laterBetween = 0, laterAllocating = 0, laterRefreshes = 0;
        for (var i = MinuteFrames; i < PlayFrames; i++)
        {
            // Menu frames are counted in this loop, whereas the first-minute loop skips them. At
            // the default length it covers frames 3,600 to 7,199.
            if (fullCollection[i])
                continue;
            if (refreshFlags[i])
            {
                laterRefreshes++;
                laterRefreshMax = Math.Max(laterRefreshMax, Bytes(i));
                continue;
            }
            laterBetween++;
            laterBetweenSum += Bytes(i);
            laterBetweenMax = Math.Max(laterBetweenMax, Bytes(i));
            if (Bytes(i) > 0)
                laterAllocating++;
        }

        var frameMs = 1000.0 / 60;
        Console.WriteLine($"play (real shell, GL device, {W}x{H}): {PlayFrames / 60} s scripted — menu start, tutorial taps, holds, taps, Space, drawer purchases and batches, picks");
        Console.WriteLine($"  at the end: survival {Game.SurvivalTime:F1} s, {Game.UnlockCount} technologies, tokens {Game.Tokens:G4}, bankrupt {Game.IsBankrupt}, menu {shell.InMenu}");
        // Start plus total gives the end reading; the reading at the minute is taken off and the
        // rest scaled. In a 90-second run the later part is half a minute, so 300 KiB there
        // becomes 600 KiB per minute.
        var laterAllThreads = PlayFrames > MinuteFrames ? (allThreadsBefore + allThreads - allThreadsAtMinute) / ((PlayFrames - MinuteFrames) / (double)MinuteFrames) : 0;
        Console.WriteLine($"  allocated on all threads (the game's workers and the bench's own too): {allThreads / 1024.0:F1} KiB in all, the run's pictures decoded after the start press among them;"
            + $" after the first minute {laterAllThreads / 1024.0:F1} KiB per minute");
        Console.WriteLine($"  allocated on the frame thread: {allocated / 1024.0:F1} KiB in all = {allocated / minutes / 1024.0:F1} KiB per minute of play; collections gen0 {gen0} ({gen0FirstMinute} in the first minute), gen1 {gen1}, gen2 {gen2}");
        Console.WriteLine($"  first minute: worst frame {Bytes(worstFirst)} B (frame {worstFirst}: {frameBytes[worstFirst]} B in the step + {drawBytes[worstFirst]} B in the draw; {states[worstFirst]})");
        Console.WriteLine(worstFull < 0 ? "  no frame had a full collection in it"
            : $"  frames with a full collection in them, counted apart: {fullFrames} (frames {string.Join(", ", Enumerable.Range(0, PlayFrames).Where(i => fullCollection[i]))}); the counter read at most {Bytes(worstFull)} B there (frame {worstFull}; {states[worstFull]})");
        Console.WriteLine($"  first minute, frames between HUD refreshes: {betweenCount}, {allocatingFrames} of them allocated; mean {perBetween:F1} B/frame, worst {worstBetween} B (frame {worstBetweenFrame})");
        Console.WriteLine($"  first minute, HUD refresh frames: {refreshFrames}, mean {(refreshFrames == 0 ? 0 : refreshBytes / (double)refreshFrames):F0} B/frame (strings are rebuilt there)");
        if (PlayFrames > MinuteFrames)
        {
            Console.WriteLine($"  after the first minute: {laterBetween} frames without a refresh, {laterAllocating} of them allocated, worst {laterBetweenMax} B, mean {laterBetweenSum / (double)Math.Max(1, laterBetween):F1} B;"
                + $" {laterRefreshes} refresh frames, worst {laterRefreshMax} B");
        }
        Console.WriteLine($"  frame-thread CPU per frame (thread CPU time, frame + draw): median {Stats.Median(cpu):F3} ms = {Stats.Median(cpu) / frameMs * 100:F1} % of a 16.7 ms frame, p99 {Stats.Quantile(cpu, 0.99):F3} ms, max {Stats.Quantile(cpu, 1):F3} ms (wall: median {Stats.Median(wall):F3} ms, max {Stats.Quantile(wall, 1):F3} ms)");
        // The same frames ranked twice, first by thread CPU and then by bytes, so a slow frame can
        // be matched with what it allocated.
        PrintWorst("slowest frames (thread CPU)", cpu, i => cpu[i], states, frameBytes, drawBytes, clickFrames, _ => true);
        PrintWorst("largest allocations", cpu, i => Bytes(i), states, frameBytes, drawBytes, clickFrames, _ => true);
        Report.AtMost("play: worst frame of the first minute (frames with a full collection apart)", Bytes(worstFirst), 4096, " B");
        // Run only after play's own counters are closed, because its worker's arrays would show up
        // in the all-thread totals and set off collections.
        var (fullRounds, extra) = CounterAcrossFullCollections();
        Console.WriteLine($"  the counter itself: a thread that made ten small objects read up to {extra} B more than that in {fullRounds} rounds with a full collection in them");
        Report.Info("play: frames with a full collection in them, the counter's worst there", worstFull < 0 ? "none" : $"{fullFrames}, {Bytes(worstFull)} B (frame {worstFull})");
        // With no frames past the minute laterBetweenMax would still be 0 and the zero goal would
        // read as met, so shorter runs report neither figure.
        if (PlayFrames > MinuteFrames)
        {
            Report.Zero("play after the first minute: worst frame without a HUD refresh", laterBetweenMax, " B");
            Report.AtMost("play after the first minute: worst HUD refresh frame", laterRefreshMax, 1024, " B");
        }
        if (PlayFrames > MinuteFrames)
            Report.Info("play after the first minute: allocated on all threads per minute (the frame thread's included)", $"{laterAllThreads / 1024.0:F1} KiB");
        Report.Info("play: allocated on the frame thread per minute of play", $"{allocated / minutes / 1024.0:F1} KiB (gen-0 collections {gen0}, as many as this machine's gen-0 budget makes of it)");
        Report.AtMost("play: frame-thread CPU per frame, median (thread CPU time)", Stats.Median(cpu), frameMs, " ms");
        Report.Zero("play 60 s: bytes per frame between HUD refreshes (mean)", perBetween, " B");
        Report.Info("play 60 s: frames between refreshes that allocated", $"{allocatingFrames} of {betweenCount}");
    }

    /// <summary>
    /// The same steps in the same order as Step with its defaults, so a change to one belongs in
    /// the other. It differs in reading the byte counter between the frame and the draw, and in
    /// leaving Present to the caller, after the clocks have stopped.
    /// </summary>
    private void StepMeasured(out long afterFrame)
    {
        frame++;
        clock.Set(Dt);
        FrameworkDispatcher.Update();
        mainThread.Drain();
        shell.Frame(input);
        input.Clear();
        afterFrame = GC.GetAllocatedBytesForCurrentThread();
        device.Clear(ClearColor);
        shell.Draw(renderer, W, H);
    }

    /// <summary>
    /// Prints the six frames with the highest key. The sort is stable, so equal keys keep the
    /// earlier frame first. Thread CPU is shown whatever the ranking, and include can leave frames
    /// out before it.
    /// </summary>
    private static void PrintWorst(string title, double[] cpu, Func<int, double> key, string[] states, long[] frameBytes, long[] drawBytes, int[] clickFrames, Func<int, bool> include)
    {
        var order = Enumerable.Range(0, cpu.Length).Where(include).OrderByDescending(key).Take(6).ToArray();
        Console.WriteLine($"  {title}:");
        foreach (var i in order)
            Console.WriteLine($"    frame {i}: {cpu[i]:F2} ms, {frameBytes[i]} B in the step + {drawBytes[i]} B in the draw, {clickFrames[i]} clicks; {states[i]}");
    }

    /// <summary>
    /// Builds a list and strings on the frame thread, so it must stay outside a frame's byte
    /// readings.
    /// </summary>
    private string State()
    {
        var parts = new List<string>();
        if (shell.InfoBar is { IsExpanded: true })
            parts.Add("drawer open");
        if (shell.ChoicePanel is { IsVisible: true })
            parts.Add("choice up");
        if (shell.Tutorial is { IsShowing: true })
            parts.Add("tutorial");
        if (shell.Toast != null && shell.Toast.Root is { Active: true })
            parts.Add("toast");
        if (holding)
            parts.Add("holding");
        if (spaceHeld)
            parts.Add("space held");
        parts.Add($"{PlayingEffects()} effects");
        parts.Add($"t={runTime:F2}s");
        return string.Join(", ", parts);
    }

    // ---- 2. the run screen while a press is held, 22 effects in flight ----

    private int PlayingEffects()
    {
        // Counts afresh at each call and gives 0 when the shell has no effects object.
        var n = 0;
        if (shell.Fx is { } fx)
        {
            foreach (var item in fx.Items)
            {
                if (item.playing)
                    n++;
            }
        }
        return n;
    }

    // Held presses alone keep about 15 effects in the air; the rest of the pool is filled the way a press fills it.
    private void TopUpEffects(string label)
    {
        var fx = shell.Fx!;
        var random = shell.Services.Random;
        // Starts at the number already playing. With 15 in flight it spawns seven, n from 15 to
        // 21, and the even ones, 16, 18 and 20, carry the label, so the pool holds effects with
        // and without text. At 22 or more nothing is spawned.
        for (var n = PlayingEffects(); n < EffectPool; n++)
            fx.Spawn(new Vector2(random.Range(-230f, 230f), random.Range(-180f, 140f)), 1f, TokenSource.Click, n % 2 == 0 ? label : null);
    }

    private void EnsureRunScreen()
    {
        ReleaseAll();
        // The menu is tested first, so the panel and tutorial are looked at only once it is gone.
        // Each round clears what it can directly and leaves the menu and tutorial to Script's
        // taps. After 600 rounds the loop ends whatever the screen shows.
        for (var i = 0; i < 600 && (shell.InMenu || shell.ChoicePanel!.IsVisible || shell.Tutorial!.BlocksInput || Game.IsBankrupt); i++)
        {
            if (Game.IsBankrupt)
                shell.RestartRun();
            // The choice is settled in the simulation first and the panel then hidden by hand,
            // since a visible panel alone would keep the loop going.
            if (Game.IsChoosing)
                Game.SelectEntry(Game.ChoiceOptions[0]);
            shell.ChoicePanel!.Hide();
            Script();
            Step();
            WaitForSdk();
        }
        shell.InfoBar!.SetExpanded(false);
    }

    // Where a press's bytes go: the whole press, then the shell's handler, its sound and its effect alone.
    private void ProbePress()
    {
        const int n = 400;
        var fx = shell.Fx!;
        long Measure(Action action)
        {
            // One unmeasured call first, so one-time costs such as compiling the code path do not
            // enter the average.
            action();
            fx.Clear();
            long total = 0;
            for (var i = 0; i < n; i++)
            {
                // At one effect a call, clearing every 20 calls keeps the count under the pool of
                // 22. It happens before the reading, so it is not charged to the action.
                if (i % 20 == 0)
                    fx.Clear();
                var before = GC.GetAllocatedBytesForCurrentThread();
                action();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            fx.Clear();
            // Whole-number division: fewer than 400 bytes over the 400 calls come out as 0.
            return total / n;
        }
        var press = Measure(() => Game.Click());
        var small = Measure(() => shell.HandleProduced(TokenSource.Click, 12.5));
        var large = Measure(() => shell.HandleProduced(TokenSource.Click, 12500));
        var auto = Measure(() => shell.HandleProduced(TokenSource.Auto, 3.25));
        // The token sound keeps a minimum gap: frames pass between the measured plays.
        long soundTotal = 0;
        for (var i = 0; i < 20; i++)
        {
            // Eight frames are about 0.13 s of game time between two plays.
            for (var k = 0; k < 8; k++)
                Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            shell.Audio!.PlayToken();
            soundTotal += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var sound = soundTotal / 20;
        var spawn = Measure(() => fx.Spawn(Vector2.Zero, 1f, TokenSource.Click, "+12.5"));
        Console.WriteLine($"  one press, bytes: whole press {press} B; the shell's HandleProduced {small} B (+12.5), {large} B (+12.50K), {auto} B (automatic);"
            + $" its sound alone {sound} B; one effect spawn alone {spawn} B");
        Report.Info("press: bytes of one press (sim + shell handler)", $"{press} B (handler {small} B, sound {sound} B, effect spawn {spawn} B)");
    }

    /// <summary>
    /// Printed just before the hold, so the reader of a report with few or no clicks can see which
    /// of these states was on.
    /// </summary>
    private string Pauses() =>
        $"paused {Game.IsPaused}, choosing {Game.IsChoosing}, tutorial lock {Game.IsTutorialLocked}, tutorial blocks {shell.Tutorial?.BlocksInput}, "
        + $"settings {shell.Settings?.IsVisible}, stats {shell.StatsPanel?.IsVisible}, menu {shell.InMenu}, bankrupt {Game.IsBankrupt}";

    private void HoldWithEffects()
    {
        EnsureRunScreen();
        // Let the drawer close and the last taps end before the finger goes down.
        for (var i = 0; i < 60; i++)
            Step();
        Console.WriteLine("  before the hold: " + Pauses());
        // One Down and no Up until the measurement is over: the shell itself has to make the
        // repeated clicks out of the held pointer.
        Down(HoldPoint);
        // Two seconds of game time that are not measured, so the hold and the effects have settled
        // before the first reading.
        for (var i = 0; i < 120; i++)
        {
            TopUpEffects("+1.25K");
            Step();
        }

        Console.WriteLine($"  after the warm-up of the hold: holding {shell.Holding}, pointer {shell.Pointer.Primary} held {shell.Pointer.Held}, clicks so far {clicks}, timer {shell.HoldClickTimer}, tokens {Game.Tokens}");
        var clicksBefore = clicks;
        var cpu = new double[HoldFrames];
        long bytesBetween = 0;
        var framesBetween = 0;
        var allocating = 0;
        var effects = 0;
        for (var i = 0; i < HoldFrames; i++)
        {
            // Topping up comes before the readings, so the bytes of these spawns are not counted;
            // those of effects that the held press spawns are.
            TopUpEffects("+1.25K");
            effects += PlayingEffects();
            var refreshesBefore = HudRefreshes();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            StepMeasured(out _);
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Stopwatch time here, whereas Play's array of the same name holds thread CPU time.
            cpu[i] = Stats.Ms(t1 - t0);
            Present();
            // Frames in which the HUD rebuilt its text are left out of the byte figures but stay
            // in the frame times.
            if (HudRefreshes() == refreshesBefore)
            {
                bytesBetween += bytes;
                framesBetween++;
                if (bytes > 0)
                    allocating++;
            }
        }
        Console.WriteLine($"  after the hold: holding {shell.Holding}, clicks so far {clicks}, timer {shell.HoldClickTimer}, tokens {Game.Tokens}");
        // The release is only queued, and the extra Step delivers it, so the next measurement does
        // not begin with a finger down.
        Up(HoldPoint);
        Step();

        var perFrame = framesBetween == 0 ? 0 : bytesBetween / (double)framesBetween;
        var median = Stats.Median(cpu);
        Console.WriteLine($"run screen, press held, {effects / (double)HoldFrames:F1} effects in flight on average (drawer closed), {HoldFrames} frames:");
        Console.WriteLine($"  frame CPU (frame + draw): median {median:F3} ms, p99 {Stats.Quantile(cpu, 0.99):F3} ms = {median / (1000.0 / 60) * 100:F1} % of a 16.7 ms frame");
        Console.WriteLine($"  bytes per frame between HUD refreshes: mean {perFrame:F1} B, {allocating} of {framesBetween} frames allocated; {clicks - clicksBefore} clicks from the hold");
        Report.Info("run screen held + 22 effects: frame CPU median", $"{median:F3} ms ({median / (1000.0 / 60) * 100:F1} % of 16.7 ms)");
        Report.Zero("run screen held + 22 effects: bytes per frame between refreshes", perFrame, " B");
    }

    // ---- 3. the heaviest screen against the same primitives straight through SpriteBatch ----

    private void UnlockEverything()
    {
        // Presses of the set-up go straight to the simulation; nobody watches their effects.
        Game.OnProduced -= shell.HandleProduced;
        // True while the shell's choice handler is detached and the panel keeps showing an older
        // offer.
        var stale = false;
        for (var i = 0; i < 40000 && Game.UnlockCount < PickOrder.Length; i++)
        {
            if (Game.IsBankrupt)
            {
                Console.WriteLine($"  (setup went bankrupt at {Game.SurvivalTime:F0} s with {Game.UnlockCount} technologies; restarting the run)");
                // A restart loses the unlocks, so the panel has to follow new offers again: the
                // flag goes down and the handler is put back.
                shell.RestartRun();
                stale = false;
                RestoreChoiceHandler();
            }
            if (Game.IsChoosing)
            {
                // With three technologies left the panel shows its last full offer; from then on it is kept up as it is.
                if (!stale && PickOrder.Length - Game.UnlockCount <= 3 && shell.ChoicePanel!.IsVisible)
                {
                    // PickOrder has 27 ids, so this happens from 24 unlocks on. Later choices are
                    // then settled in the simulation without the shell's handler touching the
                    // panel, which keeps its cards.
                    Game.OnChoiceNeeded -= shell.HandleChoiceNeeded;
                    stale = true;
                }
                foreach (var id in PickOrder)
                {
                    // Takes the first id in PickOrder that is still locked, then goes round again
                    // without pressing or stepping, so choices in a row are settled at once.
                    if (!Game.IsUnlocked(id))
                    {
                        Game.SelectEntry(id);
                        break;
                    }
                }
                continue;
            }
            for (var c = 0; c < 2000; c++)
                Game.Click();
            foreach (var id in Producers)
            {
                if (Game.IsUnlocked(id))
                    Game.TryBuyMany(id, 25);
            }
            // Half a second of game time per round, undrawn, lets production and offers move on.
            Step(0.5f, draw: false);
        }
        // Both handlers are attached again before returning, as the measured frames need the shell
        // to react to the game as usual.
        if (stale)
            Game.OnChoiceNeeded += shell.HandleChoiceNeeded;
        Game.OnProduced += shell.HandleProduced;
    }

    private void RestoreChoiceHandler()
    {
        // Removing a handler that is not attached does nothing, so taking it off and adding it
        // leaves one subscription whichever state it was in.
        Game.OnChoiceNeeded -= shell.HandleChoiceNeeded;
        Game.OnChoiceNeeded += shell.HandleChoiceNeeded;
    }

    private void HeaviestScreen()
    {
        EnsureRunScreen();
        UnlockEverything();
        var panel = shell.ChoicePanel!;
        // The game may be waiting for a choice with the panel hidden, and the heaviest screen
        // needs its cards drawn.
        if (!panel.IsVisible && Game.IsChoosing)
            panel.Show();
        var bar = shell.InfoBar!;
        bar.SetExpanded(true);
        // Two seconds for the drawer and panel to settle and the effects to fill up before
        // anything is counted or timed.
        for (var i = 0; i < 120; i++)
        {
            TopUpEffects("+3.50M");
            Step();
        }
        var cards = 0;
        foreach (var card in panel.Cards)
        {
            if (card.root.Active)
                cards++;
        }
        var rows = 0;
        foreach (var row in bar.Rows)
        {
            if (row.root.Active)
                rows++;
        }

        // Frames in turn: recorded and replayed straight into the backend; drawn as the game draws them; drawn into a
        // backend that does nothing. Consecutive frames differ by one 1/60 s step, so all three draw the same screen.
        var frameMs = new List<double>(HeavyFrames);
        var drawMs = new List<double>(HeavyFrames);
        var directMs = new List<double>(HeavyFrames);
        var treeMs = new List<double>(HeavyFrames);
        var nothing = new DrawNothingBackend(renderer);
        var effects = 0;
        long bytes = 0;
        int quads = 0, texts = 0, glyphs = 0, clips = 0;
        // Taking the kinds in turn, not in three blocks, spreads slow drift in the scene or the
        // machine evenly over them.
        for (var i = 0; i < HeavyFrames * 3; i++)
        {
            TopUpEffects("+3.50M");
            var record = i % 3 == 0;
            if (i % 3 == 2)
            {
                // The tree's own cost: components, layout and the draw walk into a backend that does nothing.
                frame++;
                clock.Set(Dt);
                mainThread.Drain();
                var n0 = Stopwatch.GetTimestamp();
                shell.Frame(input);
                // Nothing reaches the device on this path, so it needs neither a clear nor
                // Present, and the span covers the frame step and the draw walk together.
                shell.Draw(nothing, W, H);
                treeMs.Add(Stats.Ms(Stopwatch.GetTimestamp() - n0));
                continue;
            }
            frame++;
            clock.Set(Dt);
            mainThread.Drain();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            shell.Frame(input);
            var t1 = Stopwatch.GetTimestamp();
            device.Clear(ClearColor);
            if (record)
            {
                // Emptied each time, or Replay would repeat the calls of earlier recordings too.
                recorder.Clear();
                shell.Draw(recorder, W, H);
                // The recording pass is presented and the target cleared before the clock starts,
                // so the replay is timed alone on an empty screen.
                Present();
                device.Clear(ClearColor);
                var t2 = Stopwatch.GetTimestamp();
                recorder.Replay(renderer);
                var t3 = Stopwatch.GetTimestamp();
                directMs.Add(Stats.Ms(t3 - t2));
                Present();
                // Overwritten at each recording, so the printed counts are those of the last
                // recorded frame and not averages.
                quads = recorder.Quads;
                texts = recorder.Texts;
                glyphs = recorder.Glyphs;
                clips = recorder.Clips;
            }
            else
            {
                var t2a = Stopwatch.GetTimestamp();
                shell.Draw(renderer, W, H);
                var t2 = Stopwatch.GetTimestamp();
                // Only the frames drawn the game's way add to bytes, frameMs, drawMs and effects,
                // which is why the averages divide by HeavyFrames and not by three times that.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(Stats.Ms(t1 - t0));
                drawMs.Add(Stats.Ms(t2 - t2a));
                Present();
                effects += PlayingEffects();
            }
        }

        var f = Stats.Median(frameMs.ToArray());
        var d = Stats.Median(drawMs.ToArray());
        var direct = Stats.Median(directMs.ToArray());
        // The median of each frame's sum, not the sum of two medians. Steps of 1, 2, 9 with draws
        // of 5, 1, 2 have medians of 2 and 2, yet the sums 6, 3, 11 have a median of 6.
        var total = Stats.Median(Sum(frameMs, drawMs));
        var tree = Stats.Median(treeMs.ToArray());
        Console.WriteLine($"heaviest screen (real shell and assets, GL device, {W}x{H}): drawer open with {rows} rows, choice panel up with {cards} cards, {effects / (double)HeavyFrames:F1} effects in flight");
        Console.WriteLine($"  per frame: {Elements(Canvas.Root)} active elements, {quads} quads, {texts} texts ({glyphs} glyphs), {clips} clips");
        Console.WriteLine($"  UI frame (components + layout + draw) median {total:F3} ms = frame step {f:F3} ms + draw {d:F3} ms");
        Console.WriteLine($"  the same draw calls straight through SpriteBatch: median {direct:F3} ms");
        Console.WriteLine($"  the UI tree's own cost (frame step + draw into a backend that does nothing): median {tree:F3} ms = {tree / (1000.0 / 60) * 100:F1} % of a 16.7 ms frame");
        Console.WriteLine($"  ratio UI frame ÷ direct {total / direct:F2}x (goal <= 1.2x); draw pass alone ÷ direct {d / direct:F2}x; {bytes / (double)HeavyFrames:F1} B/frame (HUD refreshes included)");
        Console.WriteLine($"  state: survival {Game.SurvivalTime:F0} s, {Game.UnlockCount} technologies, choosing {Game.IsChoosing}, storm/tax timers running with the sim");
        // The value is itself a ratio: 3.0 ms against 2.0 ms direct is 1.5, which the report shows
        // as 1.25 times the goal of 1.2 and counts as missed.
        Report.AtMost("heaviest screen: UI frame ÷ direct SpriteBatch", total / direct, 1.2, "×");
        Report.Info("heaviest screen: the UI tree's own cost (into a do-nothing backend)", $"{tree:F3} ms per frame (UI frame {total:F3} ms, direct {direct:F3} ms)");
        Report.AtMost("heaviest screen: draw pass alone ÷ direct SpriteBatch", d / direct, 1.2, "×");
    }

    /// <summary>
    /// Pairs entries by index, which works because both lists get their entry in the same frame; a
    /// longer list's tail is ignored.
    /// </summary>
    private static double[] Sum(List<double> a, List<double> b)
    {
        var s = new double[Math.Min(a.Count, b.Count)];
        for (var i = 0; i < s.Length; i++)
            s[i] = a[i] + b[i];
        return s;
    }

    /// <summary>
    /// An inactive element drops out with its whole subtree, even if children in it are active
    /// themselves. An active root with one active and one inactive child counts 2.
    /// </summary>
    private static int Elements(Element e)
    {
        if (!e.Active)
            return 0;
        var n = 1;
        for (var i = 0; i < e.ChildCount; i++)
            n += Elements(e.GetChild(i));
        return n;
    }

    /// <summary>
    /// A window of fixed size for the shell: switching to full screen has no effect, so the size
    /// stays the same through the run, and Quit only sets a flag without ending the bench.
    /// </summary>
    private sealed class BenchWindow : IWindowControl
    {
        public int Width => W;

        public int Height => H;

        public bool IsFullScreen => false;

        public bool QuitRequested { get; private set; }

        public void ToggleFullScreen()
        {
        }

        public void Quit() => QuitRequested = true;
    }
}
