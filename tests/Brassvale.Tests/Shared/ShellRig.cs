using System.Numerics;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shared;

/// <summary>
/// The real shell in the headless host, in front of the offline SDK, with in-memory settings (consent stored or
/// not), an asset tree and a seeded random source. Every frame waits for the SDK's worker to hand on what the frame
/// made due, so its answers land in the next frame's drain, as they would in a running game. Presses go in as
/// window pixels.
/// </summary>
internal sealed class ShellRig
{
    /// <param name="assets">The asset tree; by default the shipped one, read by the game's file store into <see cref="AssetLog"/>.</param>
    /// <param name="assetRoot">Instead of <paramref name="assets"/>: a folder read by the game's file store into <see cref="AssetLog"/>.</param>
    /// <param name="checkFiles">Broken pictures and fonts are refused, as the desktop refuses them.</param>
    /// <param name="fontMetrics">Text is measured with the real fonts, as the desktop measures it.</param>
    /// <param name="recordsFile">Where the records are kept; by default nowhere (they last for the rig only).</param>
    /// <param name="runSave">Where the run in progress is kept between launches; by default nowhere.</param>
    /// <param name="deferPictures">Pictures other than the menu's wait for the frame after the first, as on the desktop.</param>
    /// <param name="systemFonts">Finds the system fonts the kit falls back on; by default fontconfig.</param>
    /// <param name="readAhead">What the entry point would have started reading before the shell existed.</param>
    public ShellRig(
        IAssetReader? assets = null,
        bool consented = true,
        KivDeployment? deployment = null,
        MemorySettingsStore? settings = null,
        IDeviceIdentity? device = null,
        string? deviceId = null,
        int seed = 7,
        int width = HeadlessHost.DefaultWidth,
        int height = HeadlessHost.DefaultHeight,
        float frameTime = HeadlessHost.DefaultFrameTime,
        string? assetRoot = null,
        bool checkFiles = false,
        bool fontMetrics = false,
        KeptFile? recordsFile = null,
        IRunSaveSlot? runSave = null,
        bool deferPictures = false,
        Func<string, bool, string?>? systemFonts = null,
        StartupLoader.ReadAhead? readAhead = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        if (consented)
            Settings.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
        Shell = new Bootstrap { ComplianceDeployment = deployment ?? Deployments.Valid(), RecordsFile = recordsFile, SystemFontLookup = systemFonts, ReadAhead = readAhead };
        assets ??= new FileAssetStore(assetRoot ?? FileAssetStore.DefaultRoot, AssetLog);
        Host = deviceId == null
            ? new HeadlessHost(Shell, assets, Settings, seed, width, height, device: device, runSave: runSave)
            : new HeadlessHost(Shell, assets, Settings, seed, width, height, deviceId: deviceId, device: device, runSave: runSave);
        Host.FrameTime = frameTime;
        Host.Renderer.CheckFiles = checkFiles;
        // Text measured as the desktop measures it, for tests about what fits at the true size.
        Host.Renderer.MeasureWithFonts = fontMetrics;
        Host.Renderer.DefersPictures = deferPictures;
        Host.Start();
        Game.OnProduced += (source, _) =>
        {
            if (source == TokenSource.Click)
                ClickFrames.Add(Host.FrameCount);
        };
    }

    /// <summary>
    /// The shell as the compliance tests see it: no assets at all (every loader takes its fallback), no consent
    /// stored unless asked, the host's default seed and 50 ms frames.
    /// </summary>
    public static ShellRig Bare(KivDeployment deployment, bool consented = false, MemorySettingsStore? settings = null, IDeviceIdentity? device = null) =>
        new(new TestAssets(), consented, deployment, settings, device, seed: 1, frameTime: 0.05f);

    public Bootstrap Shell { get; }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    /// <summary>Where the file store writes its warnings when the rig made it (the host has its own log for the game).</summary>
    public RecordingLog AssetLog { get; } = new();

    /// <summary>Every warning written so far, by the asset store and by the game.</summary>
    public IReadOnlyList<string> Warnings => [.. AssetLog.Warnings, .. Host.Log.Warnings];

    public GameManager Game => Shell.Game!;

    public OfflineKivSdk Sdk => Shell.OfflineSdk!;

    public UiCanvas Canvas => Shell.Canvas!;

    public MainMenu Menu => Shell.Menu!;

    public PrivacyPolicy Privacy => Shell.Privacy!;

    /// <summary>What the menu's status line shows; empty when it is hidden.</summary>
    public string Status => Menu.StatusLabel!.Element.Active ? Menu.StatusLabel.Text : string.Empty;

    /// <summary>The shell's own compliance session.</summary>
    public ComplianceSession Compliance => Shell.Compliance!;

    public string[] Diag => Compliance.DiagLines;

    /// <summary>The frame number of every player press that produced, in order (a press between frames counts for the last one).</summary>
    public List<int> ClickFrames { get; } = new();

    /// <summary>The window pixel at the middle of the canvas, where the building stands.</summary>
    public Vector2 Centre => Canvas.CanvasToScreen(Vector2.Zero);

    /// <summary>A window pixel on the collapsed technology drawer at the bottom of the canvas.</summary>
    public Vector2 OnDrawer => Canvas.CanvasToScreen(new Vector2(0f, -Canvas.Size.Y * 0.5f + 50f));

    /// <summary>A run begun the way the menu's start does once authentication has passed, with the opening story skipped.</summary>
    public ShellRig FreeRun()
    {
        Shell.StartGameCore();
        Shell.Tutorial!.Reset();
        return this;
    }

    /// <summary>One frame, then whatever the SDK made due is handed on before the next. False once the game has quit.</summary>
    public bool StepFrame()
    {
        var stepped = Host.Step();
        ServiceRig.WaitForWorker(Sdk);
        return stepped;
    }

    public ShellRig Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            StepFrame();
        return this;
    }

    /// <summary>Whole frames of the host's frame time until at least <paramref name="seconds"/> have passed.</summary>
    public ShellRig Run(float seconds) => Step((int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (done())
                return true;
            if (!StepFrame())
                return false;
        }
        return done();
    }

    public Element Find(string name) =>
        Shell.CanvasRect!.Find(name) ?? throw new InvalidOperationException($"nothing called \"{name}\" under the canvas");

    /// <summary>The window pixel at the centre of <paramref name="element"/>'s rectangle.</summary>
    public Vector2 PixelOf(Element element) => Canvas.CanvasToScreen(element.Rect.Center);

    /// <summary>A mouse click on the middle of <paramref name="element"/>: down in one frame, up in the next.</summary>
    public ShellRig ClickOn(Element element)
    {
        Host.Click(PixelOf(element));
        return Step(2);
    }

    public ShellRig ClickOn(string name) => ClickOn(Find(name));

    public ShellRig Down(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerDown, pixel, pointer));
        return this;
    }

    public ShellRig Up(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerUp, pixel, pointer));
        return this;
    }

    public ShellRig Move(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerMove, pixel, pointer));
        return this;
    }

    /// <summary>Presses a button of the consent screen the way a completed press does.</summary>
    public ShellRig Press(string button)
    {
        var element = Privacy.Root!.Find(button)
            ?? throw new InvalidOperationException($"no \"{button}\" on the consent screen");
        element.GetComponent<Button>()!.Click();
        return this;
    }

    /// <summary>True when a press at the centre of <paramref name="element"/> would reach <paramref name="handler"/> now.</summary>
    public bool Reaches(Element element, PointerHandler handler) =>
        element.IsEffectivelyActive && ReferenceEquals(Canvas.HandlerAt(element.Rect.Center), handler);

    /// <summary>Clicks the button on <paramref name="element"/> through the pointer when a press there would reach it.</summary>
    public bool ClickIfReachable(Element? element)
    {
        if (element?.GetComponent<Button>() is not { } button || !Reaches(element, button))
            return false;
        Host.Click(PixelOf(element));
        return true;
    }

    /// <summary>From the menu through the start hotspot and the SDK's pass into a run.</summary>
    public void StartRun()
    {
        var start = Menu.Root!.Find("btn_start")!;
        Assert.True(ClickIfReachable(start), "the start hotspot cannot be pressed");
        Assert.True(RunUntil(() => !Shell.InMenu, 10f), "the run did not start after the SDK's pass");
    }

    /// <summary>How often a one-shot of <paramref name="clip"/> ("Audio/click") was played.</summary>
    public int Heard(string clip)
    {
        var n = 0;
        foreach (var sound in Host.Audio.Played)
        {
            if (sound.OneShot && sound.Clip == clip)
                n++;
        }
        return n;
    }

    /// <summary>Every element under the canvas root that is drawn (itself and its ancestors active).</summary>
    public IEnumerable<Element> ShownElements()
    {
        var stack = new Stack<Element>();
        stack.Push(Canvas.Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.Active)
                continue;
            yield return e;
            for (var i = 0; i < e.ChildCount; i++)
                stack.Push(e.GetChild(i));
        }
    }

    /// <summary>Every label under the canvas, shown or not.</summary>
    public IEnumerable<Label> AllLabels() => AllGraphics<Label>();

    /// <summary>Every graphic of kind <typeparamref name="T"/> under the canvas, shown or not.</summary>
    public IEnumerable<T> AllGraphics<T>() where T : Graphic
    {
        var stack = new Stack<Element>();
        stack.Push(Canvas.Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.Graphic is T graphic)
                yield return graphic;
            for (var i = 0; i < e.ChildCount; i++)
                stack.Push(e.GetChild(i));
        }
    }

    /// <summary>Every text of every label under the canvas, shown or not.</summary>
    public IEnumerable<string> AllLabelTexts() => AllLabels().Select(label => label.Text);
}
