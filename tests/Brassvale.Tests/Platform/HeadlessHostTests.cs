/*
 * Drives HeadlessHost frame by frame and checks the contract between host and game. A recording
 * game notes its start, frames, draws and input, and the tests compare those notes with what was
 * scheduled, posted or requested on the host. Start has to come first, because it hands over the
 * services that the later frames read the clock and the window from. Input and posted work are
 * queued between runs and take effect only when Run, RunFor or Step advances the host.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

public sealed class HeadlessHostTests
{
    /// <summary>A game loop that writes down what the host did to it.</summary>
    private class RecordingGame : IGameLoop
    {
        public PlatformServices? Services { get; private set; }
        public int Starts { get; private set; }
        public List<(float Dt, InputEvent[] Input)> Frames { get; } = [];
        public List<(int Width, int Height)> Draws { get; } = [];
        public List<string> Order { get; } = [];
        /// <summary>
        /// Compared with a count that is at least 1 by then, so the default of -1 never quits.
        /// </summary>
        public int QuitOnFrame { get; init; } = -1;

        public void Start(PlatformServices services)
        {
            Services = services;
            Starts++;
            Order.Add("start");
        }

        public void Frame(IReadOnlyList<InputEvent> input)
        {
            // The clock is read during the frame, so the host must set it before calling Frame.
            // ToArray keeps a copy, so the record stays right even if the host reuses its list.
            Frames.Add((Services!.Clock.DeltaTime, input.ToArray()));
            Order.Add("frame");
            // The current frame is already counted: QuitOnFrame = 3 quits inside the third call.
            if (Frames.Count == QuitOnFrame)
                Services.Window.Quit();
        }

        public void Draw(IRenderBackend renderer, int width, int height)
        {
            Draws.Add((width, height));
            Order.Add("draw");
        }
    }

    /// <summary>
    /// The two flags are independent: takesTheClose is only the answer given to the host, while
    /// quitsAtOnce quits through the window before that answer is returned.
    /// </summary>
    private sealed class ClosingGame(bool takesTheClose, bool quitsAtOnce) : RecordingGame, IQuitRequestHandler
    {
        public int CloseRequests { get; private set; }

        public bool OnCloseRequested()
        {
            CloseRequests++;
            if (quitsAtOnce)
                Services!.Window.Quit();
            return takesTheClose;
        }
    }

    [Fact]
    public void Each_step_sets_a_sixtieth_of_a_second_then_runs_frame_and_draw()
    {
        var game = new RecordingGame();
        var host = new HeadlessHost(game);

        Assert.Equal(3, host.Run(3));

        Assert.Equal(1, game.Starts);
        Assert.Equal(["start", "frame", "draw", "frame", "draw", "frame", "draw"], game.Order);
        // The exact comparison holds because the step is the same float expression, not a measured
        // time.
        Assert.All(game.Frames, f => Assert.Equal(1f / 60f, f.Dt));
        Assert.Equal(host.Services.Clock.DeltaTime, host.Services.Clock.UnscaledDeltaTime);
        Assert.All(game.Draws, d => Assert.Equal((540, 960), d));
        Assert.Same(host.Renderer, host.Services.Renderer);
        Assert.True(host.Services.Options.Headless);
    }

    [Fact]
    public void Scripted_input_reaches_exactly_the_frame_it_was_scheduled_for()
    {
        var game = new RecordingGame();
        var host = new HeadlessHost(game);
        var at = new Vector2(270, 480);
        // Frame numbers start at 1, so input for frame 2 shows up in game.Frames[1] and input for
        // frame 4 in game.Frames[3].
        host.Schedule(2, new InputEvent(InputKind.PointerDown, at));
        host.Schedule(2, new InputEvent(InputKind.PointerUp, at));
        host.Schedule(4, new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: GameKey.F11));

        host.Run(5);

        Assert.Equal([0, 2, 0, 1, 0], game.Frames.Select(f => f.Input.Length));
        Assert.Equal([InputKind.PointerDown, InputKind.PointerUp], game.Frames[1].Input.Select(e => e.Kind));
        Assert.Equal(GameKey.F11, game.Frames[3].Input[0].Key);
    }

    [Fact]
    public void A_click_spans_two_frames_and_a_tap_fits_in_one()
    {
        var game = new RecordingGame();
        var host = new HeadlessHost(game);

        host.Click(new Vector2(10, 20));
        host.Run(2);
        // Two frames have run, so the tap and the key both begin in the third. The tap puts press
        // and release there, while the key goes down there and comes up in the fourth.
        host.Tap(new Vector2(30, 40));
        host.Key(GameKey.Space);
        host.Run(2);

        Assert.Equal([InputKind.PointerDown], game.Frames[0].Input.Select(e => e.Kind));
        Assert.Equal([InputKind.PointerUp], game.Frames[1].Input.Select(e => e.Kind));
        Assert.Equal([InputKind.PointerDown, InputKind.PointerUp, InputKind.KeyDown], game.Frames[2].Input.Select(e => e.Kind));
        Assert.Equal([InputKind.KeyUp], game.Frames[3].Input.Select(e => e.Kind));
    }

    [Fact]
    public void Input_for_a_frame_already_run_is_refused()
    {
        var host = new HeadlessHost(new RecordingGame());
        host.Run(3);

        // Frame 3 is the last one run, which makes it the nearest number that must be refused.
        // Accepting it would queue input that no frame could deliver.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Schedule(3, new InputEvent(InputKind.PointerDown, Vector2.Zero)));
    }

    [Fact]
    public void Work_posted_to_the_main_thread_runs_at_the_start_of_the_next_frame()
    {
        var game = new RecordingGame();
        var host = new HeadlessHost(game);
        host.Run(1);
        // Posted between two runs, so the entry must land after the first draw and ahead of the
        // second frame.
        host.MainThread.Post(() => game.Order.Add("posted"));

        host.Run(1);

        Assert.Equal(["start", "frame", "draw", "posted", "frame", "draw"], game.Order);
    }

    [Fact]
    public void Quitting_ends_the_run_after_that_frame_without_drawing_it()
    {
        var game = new RecordingGame { QuitOnFrame = 3 };
        var host = new HeadlessHost(game);

        // The quitting frame counts towards the result although it is not drawn: three frames, two
        // draws, and the other seven of the ten are never run.
        Assert.Equal(3, host.Run(10));

        Assert.True(host.HasQuit);
        Assert.Equal(3, game.Frames.Count);
        Assert.Equal(2, game.Draws.Count);
        Assert.False(host.Step());
    }

    /// <summary>
    /// A game that declines the close lets the host quit. One that takes it without quitting keeps
    /// the host running, for instance to ask the player first. One that takes it and quits at once
    /// still counts as closed, so the result of RequestClose agrees with HasQuit in each row.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, true)]
    public void The_close_button_is_offered_to_a_game_that_wants_it(bool takesTheClose, bool quitsAtOnce, bool closed, bool quit)
    {
        var game = new ClosingGame(takesTheClose, quitsAtOnce);
        var host = new HeadlessHost(game);
        host.Run(1);

        Assert.Equal(closed, host.RequestClose());

        Assert.Equal(1, game.CloseRequests);
        Assert.Equal(quit, host.HasQuit);
    }

    [Fact]
    public void A_game_without_a_close_handler_quits_on_close()
    {
        var host = new HeadlessHost(new RecordingGame());

        Assert.True(host.RequestClose());
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void Run_for_steps_whole_frames_covering_the_time()
    {
        var game = new RecordingGame();
        var host = new HeadlessHost(game);

        Assert.Equal(60, host.RunFor(1f));
        // The frame time may change between runs: one second is 60 steps of a sixtieth, then 4
        // steps of a quarter.
        host.FrameTime = 0.25f;
        Assert.Equal(4, host.RunFor(1f));
        Assert.Equal(0.25f, game.Frames[^1].Dt);
    }

    [Fact]
    public void The_services_are_the_hosts_stand_ins()
    {
        // The key has no extension, yet the read below passes ".csv" and still finds it.
        var assets = new TestAssets().With("Config/news", "1,hello");
        var game = new RecordingGame();
        var host = new HeadlessHost(game, assets, seed: 7, width: 720, height: 1280, options: new LaunchOptions { Gallery = "hud" });

        host.Run(1);

        var services = game.Services!;
        Assert.Same(assets, services.Assets);
        Assert.IsType<MemorySettingsStore>(services.Settings);
        Assert.Same(host.Log, services.Log);
        Assert.Same(host.Window, services.Window);
        Assert.Equal("hud", services.Options.Gallery);
        Assert.Equal((720, 1280), game.Draws[0]);
        // Two generators with seed 7 agree on their first draw only if neither has been used, so
        // this also pins that setting up the host and running a frame take nothing from the game's
        // random sequence.
        Assert.Equal(new UniformRandom(7).Range(0, 1_000_000), services.Random.Range(0, 1_000_000));
        Assert.Equal("1,hello", System.Text.Encoding.UTF8.GetString(services.Assets.ReadBytes("Config/news", ".csv")!));
    }

    [Fact]
    public void The_window_stand_in_flips_full_screen_and_keeps_its_size()
    {
        var window = new HeadlessWindow(540, 960);

        window.ToggleFullScreen();

        Assert.True(window.IsFullScreen);
        Assert.Equal(1, window.FullScreenToggles);
        Assert.Equal((540, 960), (window.Width, window.Height));
    }
}
